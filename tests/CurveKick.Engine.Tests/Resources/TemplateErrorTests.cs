/*
 * Checks that a malformed template fails to load with a message naming the file, the place inside
 * it and the fault. The table pairs each broken text with the fragments its message must hold, and
 * one theory writes the text to a temporary content folder, loads it and searches the message. Two
 * further tests cover faults that need more than one file: an error inside a nested template, and
 * templates that nest each other. Each test also has a world of its own through the temporary
 * folder, so no state is shared.
 */
using CurveKick.Engine.Resources;
using CurveKick.Engine.Tests.Resources.Fixtures;

namespace CurveKick.Engine.Tests.Resources;

public sealed class TemplateErrorTests
{
    /// <summary>
    /// Messages give the path under "content/" with its extension, not the temporary folder's real
    /// path. Within this class the name File means this constant and hides System.IO.File, so files
    /// are written through TempContent.
    /// </summary>
    private const string File = "content/templates/bad.json";

    /// <summary>Template text, then fragments the message must hold, in order.</summary>
    public static TheoryData<string, string, string[]> Cases => new()
    {
        {
            "bad vector",
            """
            {
              "components": [
                { "type": "SampleLink" },
                { "type": "SampleLink" },
                { "type": "SampleBox",
                  "size": "big" }
              ]
            }
            """,
            new[] { $"{File}: components[2] (SampleBox).size: expected [x,y,z], got \"big\" (line 6)" }
        },
        {
            "short vector on a node",
            "{ \"position\": [1, 2] }",
            new[] { $"{File}: position: expected [x,y,z], got [1, 2] (line 1)" }
        },
        {
            "unknown type",
            "{ \"children\": [ { \"components\": [ { \"type\": \"Nope\" } ] } ] }",
            new[] { $"{File}: children[0].components[0].type: unknown component type 'Nope'" }
        },
        {
            "ambiguous type",
            "{ \"components\": [ { \"type\": \"SampleTwin\" } ] }",
            new[] { "components[0].type: component type 'SampleTwin' is ambiguous", "Fixtures.A.SampleTwin", "Fixtures.B.SampleTwin" }
        },
        {
            "unknown member",
            """
            {
              "components": [ { "type": "SampleBox", "sise": [1, 1, 1] } ]
            }
            """,
            new[] { $"{File}: components[0] (SampleBox).sise: unknown member 'sise' of SampleBox", "Size", "(line 2)" }
        },
        {
            "unknown node field",
            "{ \"positon\": [0, 0, 0] }",
            new[] { $"{File}: positon: unknown field 'positon'" }
        },
        {
            "ref to a missing object",
            "{ \"components\": [ { \"type\": \"SampleLink\", \"target\": { \"ref\": \"Net\" } } ] }",
            new[] { "components[0] (SampleLink).target: no object at 'Net' in this template" }
        },
        {
            "ref to a missing id",
            "{ \"components\": [ { \"type\": \"SampleLink\", \"counter\": { \"ref\": \"#keeper\" } } ] }",
            new[] { "components[0] (SampleLink).counter: no component with id 'keeper'" }
        },
        {
            "ref to the wrong component",
            "{ \"components\": [ { \"type\": \"SampleBox\", \"id\": \"box\" }, { \"type\": \"SampleLink\", \"counter\": { \"ref\": \"#box\" } } ] }",
            new[] { "components[1] (SampleLink).counter: #box is a SampleBox, not a SampleCounter" }
        },
        {
            "ref where a value belongs",
            "{ \"components\": [ { \"type\": \"SampleLink\", \"target\": \"Net\" } ] }",
            new[] { "components[0] (SampleLink).target: expected a reference {\"ref\": \"path\"}" }
        },
        {
            "invalid JSON",
            "{\n  \"name\": \"Goal\"\n  \"tag\": \"Goal\"\n}",
            new[] { $"{File}: invalid JSON:", "(line 3)" }
        },
        {
            "bad enum",
            "{ \"components\": [ { \"type\": \"SampleLink\", \"mode\": \"Sideways\" } ] }",
            new[] { "components[0] (SampleLink).mode: expected one of Straight, Curved, got \"Sideways\"" }
        },
        {
            "bad colour",
            "{ \"components\": [ { \"type\": \"SampleLink\", \"tint\": \"orange\" } ] }",
            new[] { "components[0] (SampleLink).tint: expected a colour \"#RRGGBB\"" }
        },
        {
            "fraction for a whole number",
            "{ \"layer\": 1.5 }",
            new[] { "layer: expected a whole number, got 1.5" }
        },
        {
            "bad value inside a list of records",
            "{ \"components\": [ { \"type\": \"SampleLink\", \"curve\": { \"keys\": [ { \"time\": 0 }, { \"time\": \"late\" } ] } } ] }",
            new[] { "components[0] (SampleLink).curve.keys[1].time: expected a number, got \"late\"" }
        },
        {
            "duplicate id",
            "{ \"components\": [ { \"type\": \"SampleBox\", \"id\": \"a\" }, { \"type\": \"SampleBox\", \"id\": \"a\" } ] }",
            new[] { "components[1] (SampleBox).id: id 'a' is used twice" }
        },
        {
            "missing nested template",
            "{ \"children\": [ { \"template\": \"templates/none\" } ] }",
            new[] { $"{File}: children[0].template: Content 'templates/none' not found" }
        },
        {
            "overrides without a template",
            "{ \"overrides\": [] }",
            new[] { "overrides: overrides apply only to a node with a \"template\"" }
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_malformed_template_names_file_place_and_fault(string name, string json, string[] fragments)
    {
        using var content = new TempContent().Write("templates/bad.json", json);

        // Assert.Throws wants exactly this type, so invalid JSON and a missing nested template
        // must also arrive as a TemplateException. A missing file asked for directly gives a
        // FileNotFoundException instead.
        var e = Assert.Throws<TemplateException>(() => content.World.Resources.Load<GameObject>("templates/bad"));

        // Start of the part of the message not yet matched. The first fragment may be found
        // anywhere, so text in front of it does not fail the case.
        int at = 0;
        foreach (var f in fragments)
        {
            // Ordinal search is case-sensitive: in the "unknown member" case, "Size" cannot match
            // the misspelt 'sise' and has to come from the text after it. When a match ended the
            // message, the start equals its length, which IndexOf allows, and the result is -1.
            int i = e.Message.IndexOf(f, at, StringComparison.Ordinal);
            Assert.True(i >= 0, $"{name}: '{f}' not in: {e.Message}");
            // Moving past the match makes the fragments appear in order without overlapping. For
            // the ambiguous type, the A twin must be listed after the opening text and the B twin
            // after that.
            at = i + f.Length;
        }
        // The failed template must not stay in the cache, where a later load could pick it up.
        Assert.False(content.World.Resources.IsLoaded("templates/bad"));
    }

    [Fact]
    public void An_error_in_a_nested_template_names_that_template()
    {
        // The outer file is valid in itself; the only fault is in the inner one.
        using var content = new TempContent()
            .Write("templates/outer.json", "{ \"children\": [ { \"template\": \"templates/inner\" } ] }")
            .Write("templates/inner.json", "{ \"scale\": \"huge\" }");

        var e = Assert.Throws<TemplateException>(() => content.World.Resources.Load<GameObject>("templates/outer"));

        // The place is counted from the inner template's own root, so it reads "scale" with no
        // "children[0]" in front, and the outer file does not open the message.
        Assert.StartsWith("content/templates/inner.json: scale: expected [x,y,z]", e.Message);
    }

    [Fact]
    public void A_template_that_nests_itself_is_a_cycle_not_a_stack_overflow()
    {
        using var content = new TempContent()
            .Write("templates/a.json", "{ \"children\": [ { \"template\": \"templates/b\" } ] }")
            .Write("templates/b.json", "{ \"children\": [ { \"template\": \"templates/a\" } ] }");

        // A real stack overflow would end the whole test process, since .NET cannot catch one, so
        // getting an exception here at all is part of the check.
        var e = Assert.Throws<TemplateException>(() => content.World.Resources.Load<GameObject>("templates/a"));

        // The chain starts at the template asked for and ends at the first one met again: a nests
        // b, and b nests a.
        Assert.Contains("template cycle: templates/a -> templates/b -> templates/a", e.Message);
        Assert.False(content.World.Resources.IsLoaded("templates/a"));
        // Template b was reached only through a, but it cannot be completed either, so neither may
        // be cached.
        Assert.False(content.World.Resources.IsLoaded("templates/b"));
    }
}
