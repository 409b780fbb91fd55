/*
 * Turns a TemplateNode tree into JSON text with a fixed layout. Write puts down the optional
 * comment line and starts WriteNode at the root, which calls itself for each child and builds
 * every object as a list of finished members. Components go through Compact, while vectors and yaw
 * go through Number. The output depends only on the tree and the note, not on the machine's
 * culture.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace CurveKick.StageForge.Output;

/// <summary>
/// Writes a template as the hand-made ones are written: a comment line, one key per line for
/// objects, every component on a single line.
/// </summary>
public static class TemplateWriter
{
    public static string Write(TemplateNode root, string note)
    {
        var text = new StringBuilder();
        if (note.Length > 0) text.Append("// ").Append(note).Append('\n');
        WriteNode(text, root, 0);
        text.Append('\n');
        return text.ToString();
    }

    private static void WriteNode(StringBuilder text, TemplateNode node, int depth)
    {
        string pad = new(' ', depth * 2), inner = new(' ', depth * 2 + 2);
        // The name is written even when nothing else is, so the list is never empty, and joining
        // it at the end puts commas only between members.
        var lines = new List<string> { $"{inner}\"name\": {Quote(node.Name)}" };
        if (node.Position is { } p) lines.Add($"{inner}\"position\": {Vector(p)}");
        if (node.Yaw != 0f) lines.Add($"{inner}\"rotation\": [0, {Number(node.Yaw)}, 0]");
        if (node.Scale is { } s) lines.Add($"{inner}\"scale\": {Vector(s)}");
        if (node.Components.Count > 0)
        {
            var c = new StringBuilder();
            c.Append(inner).Append("\"components\": [\n");
            for (int i = 0; i < node.Components.Count; i++)
            {
                c.Append(inner).Append("  ").Append(Compact(node.Components[i]));
                c.Append(i + 1 < node.Components.Count ? ",\n" : "\n");
            }
            c.Append(inner).Append(']');
            lines.Add(c.ToString());
        }
        if (node.Children.Count > 0)
        {
            var c = new StringBuilder();
            c.Append(inner).Append("\"children\": [\n");
            for (int i = 0; i < node.Children.Count; i++)
            {
                // Two levels deeper, because the "children" key takes one: at the root the key is
                // indented by 2 spaces and each child's brace by 4.
                WriteNode(c, node.Children[i], depth + 2);
                c.Append(i + 1 < node.Children.Count ? ",\n" : "\n");
            }
            c.Append(inner).Append(']');
            lines.Add(c.ToString());
        }
        text.Append(pad).Append("{\n").Append(string.Join(",\n", lines)).Append('\n').Append(pad).Append('}');
    }

    /// <summary>JSON on one line, with a space after every colon and comma.</summary>
    public static string Compact(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject o => "{" + string.Join(", ", o.Select(kv => $"{Quote(kv.Key)}: {Compact(kv.Value)}")) + "}",
        JsonArray a => "[" + string.Join(", ", a.Select(Compact)) + "]",
        _ => node.ToJsonString(),
    };

    /// <summary>
    /// Rounds to two decimals, with exact halves going to the even digit (0.125 gives "0.12"), and
    /// drops trailing zeros (2.50 gives "2.5"). The invariant culture keeps the decimal point a
    /// dot, as JSON needs.
    /// </summary>
    public static string Number(float v)
    {
        var r = Math.Round(v, 2);
        // Negative zero equals 0, so a value such as -0.004, which rounds to it, is replaced by
        // plain zero.
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    private static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    private static string Quote(string s) => JsonValue.Create(s).ToJsonString();
}
