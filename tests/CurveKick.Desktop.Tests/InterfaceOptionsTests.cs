using CurveKick.Desktop;
using CurveKick.Desktop.Ui;
using CurveKick.Engine.Ui;

namespace CurveKick.Desktop.Tests;

public class InterfaceOptionsTests
{
    public static TheoryData<string[], string?, string?> Cases => new()
    {
        // arguments, the language or sample taken, or a part of the error
        { ["--lang", "de"], "de", null },
        { ["--lang", "PT_br"], "pt-br", null },            // a locale's spelling, as a table name
        { ["--lang", "../en"], null, "language code" },    // names, never paths
        { ["--lang", "english"], null, "language code" },
        { ["--ui-sample", "menu"], "menu", null },
        { ["--ui-sample", "../../secret"], null, "sample name" },
        { ["--ui-sample", "Menu"], null, "sample name" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Language_and_sample_options_take_names(string[] args, string? taken, string? error)
    {
        var result = CommandLine.CreateDefault().Parse(args);
        if (error != null)
        {
            Assert.False(result.Ok);
            Assert.Contains(error, result.Error);
            return;
        }
        Assert.True(result.Ok, result.Error);
        Assert.Equal(taken, args[0] == "--lang" ? result.Options.Language : result.Options.UiSample);
    }

    [Fact]
    public void The_language_comes_from_the_option_else_the_locale_else_English()
    {
        var root = new World().Resources.ContentRoot;
        var loc = new Localization(root, new Log());
        Assert.True(SystemLanguage.Apply(loc, "tr", out var message));
        Assert.Equal("tr", loc.Language);
        Assert.Contains("--lang", message);

        var other = new Localization(root, new Log());
        Assert.False(SystemLanguage.Apply(other, "xx", out message));
        Assert.Contains("de, en, ru, tr", message);
        Assert.Equal("en", other.Language);
    }
}
