using CurveKick.Desktop.Input;
using CurveKick.Desktop.Platform.Adverts;
using CurveKick.Desktop.Platform.RemoteConfig;
using CurveKick.Desktop.Platform.Store;
using CurveKick.Engine.Ui;
using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Game.Services.ContentCheck;
using CurveKick.Solver.Library;

namespace CurveKick.Desktop;

/// <summary>
/// <c>--check-content</c>: loads and checks every file of the content folder (the bundled one, or
/// the one <c>CURVEKICK_CONTENT</c> names) and prints each fault with its file and place; exits 1
/// when there is any, else prints a one-line summary and exits 0. Opens no window.
/// </summary>
internal static class CheckContentCommand
{
    /// <summary>The kinds the desktop adds to the game's: its pointer scripts and the solver's difficulty report.</summary>
    public static IEnumerable<ContentKind> DesktopKinds => new ContentKind[]
    {
        new("pointer script", "scripts", ".txt", false, static (world, path) => PointerScript.Load(Full(world, path))),
        new("pointer script", "levels/scripts", ".txt", false, static (world, path) => PointerScript.Load(Full(world, path))),
        new("difficulty report", "library", "difficulty.json", false, static (world, _) => DifficultyReport.Load(world.Resources.ContentRoot)),
        new("house adverts", "adverts", ".json", false, static (world, path) => ContentKinds.Faults(
            world.Resources.LoadJson<HouseAdSettings>(path[..^".json".Length]).Problems(id => UiSystem.For(world).Sprites.Find(id) != null))),
        new("store catalogue", "store", ".json", false, static (world, path) =>
            ContentKinds.Faults(world.Resources.LoadJson<StoreCatalogue>(path[..^".json".Length]).Problems())),
        new("remote configuration", "services", "remote_config.json", false, static (world, path) =>
            ContentKinds.Faults(world.Resources.LoadJson<RemoteConfigSettings>(path[..^".json".Length]).Problems())),
    };

    public static int Run(TextWriter output, TextWriter error) => Run(ContentPaths.DefaultRoot, output, error);

    public static int Run(string contentRoot, TextWriter output, TextWriter error)
    {
        var report = new ContentChecker(DesktopKinds).Run(contentRoot);
        foreach (var problem in report.Problems) output.WriteLine(problem);
        if (report.Ok)
        {
            output.WriteLine($"curvekick: {report.Summary()}");
            return 0;
        }
        error.WriteLine($"curvekick: {report.Summary()} in '{contentRoot}'");
        return 1;
    }

    private static string Full(World world, string path) => Path.Combine(world.Resources.ContentRoot, path);
}
