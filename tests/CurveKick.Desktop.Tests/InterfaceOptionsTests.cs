/*
 * Covers the interface options from three sides: what the parser accepts, how a language choice is
 * applied to the text tables, and what the trace writes while a game runs. The first uses only the
 * command line, the second reads the language tables in the content folder, and the third builds a
 * full game scene and steps it by hand at 60 frames a second.
 */
using CurveKick.Desktop;
using CurveKick.Desktop.Ui;
using CurveKick.Engine.Ui;

namespace CurveKick.Desktop.Tests;

public class InterfaceOptionsTests
{
    /// <summary>
    /// Each row fills one of the last two values and leaves the other null; the test takes a
    /// non-null error to mean that parsing must fail.
    /// </summary>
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
        { ["--show-screen", "BonusEnd"], "BonusEnd", null },
        { ["--show-screen", "dead"], "Dead", null },           // names in any case
        { ["--show-screen", "Shop"], "Shop", null },
        { ["--show-screen", "None"], null, "needs one of" },   // not a screen
        { ["--show-screen", "3"], null, "needs one of" },      // names, not numbers
        { ["--show-popup", "RateUs"], "RateUs", null },
        { ["--show-popup", "Chest"], null, "needs one of" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interface_options_take_names(string[] args, string? taken, string? error)
    {
        var result = CommandLine.CreateDefault().Parse(args);
        if (error != null)
        {
            Assert.False(result.Ok);
            Assert.Contains(error, result.Error);
            return;
        }
        Assert.True(result.Ok, result.Error);
        var o = result.Options;
        // The flag picks the property to read. Screens and popups are compared by their enum name,
        // so "dead" on the command line comes back as "Dead".
        Assert.Equal(taken, args[0] switch
        {
            "--lang" => o.Language,
            "--ui-sample" => o.UiSample,
            "--show-screen" => o.ShowScreen.ToString(),
            _ => o.ShowPopup.ToString(),
        });
    }

    [Fact]
    public void The_language_comes_from_the_option_else_the_locale_else_English()
    {
        // The world is made only to find the content folder.
        var root = new World().Resources.ContentRoot;
        var loc = new Localization(root, new Log());
        Assert.True(SystemLanguage.Apply(loc, "tr", out var message));
        Assert.Equal("tr", loc.Language);
        Assert.Contains("--lang", message);

        var other = new Localization(root, new Log());
        // No table exists for "xx", so the call returns false, the message lists the languages
        // there are, and the language stays English.
        Assert.False(SystemLanguage.Apply(other, "xx", out message));
        Assert.Contains("de, en, ru, tr", message);
        Assert.Equal("en", other.Language);
    }

    [Fact]
    public void The_trace_writes_one_json_line_per_screen_and_popup_change()
    {
        using var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true, Settings = new Engine.Storage.MemorySettingsStore() });
        var scene = world.Scenes.Create("game");
        // Set before the services and the scene are built, so they start with the consent already
        // stored. The trace below must hold no popup other than RateUs.
        world.Settings.SetInt(Game.Ui.Shell.PopupManager.GDPR_ACCEPT, 1);
        Game.Services.GameServices.Create(world, scene);
        var manager = Game.Gameplay.GameScene.Build(scene);
        var output = new StringWriter();
        // Started before the first frame runs, so the opening Menu screen is part of the output.
        UiTrace.Start(world, output);
        world.Run(3, 1f / 60f);
        var popup = Game.Ui.Shell.PopupManager.Of(world)!.ShowPopup(Game.Ui.Shell.PopupType.RateUs)!;
        // Half a second of frames lets the trace notice the popup before it is hidden; the same
        // run after Hide lets it notice the closing.
        world.Run(30, 1f / 60f);
        popup.Hide();
        world.Run(30, 1f / 60f);

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Sixty-three frames give three lines, so a line marks a change and not a frame.
        Assert.Equal(3, lines.Length);
        Assert.Matches("""^\{"frame":\d+,"screen":"Menu"\}$""", lines[0]);
        Assert.Matches("""^\{"frame":\d+,"popup":"RateUs","state":"show"\}$""", lines[1]);
        Assert.Matches("""^\{"frame":\d+,"popup":"RateUs","state":"hide"\}$""", lines[2]);
        // Keeps the manager reachable until the checks are done, so it cannot be collected during
        // the run.
        GC.KeepAlive(manager);
    }
}
