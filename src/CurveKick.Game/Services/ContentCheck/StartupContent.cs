namespace CurveKick.Game.Services.ContentCheck;

/// <summary>
/// The content the game cannot start without (tuning, animations, the fixed level list, the level
/// templates, the humans and the shop), checked before every start: a damaged file there stops the
/// start with a message naming it, instead of a blank world or a crash later on. Stage templates and
/// the generator's data are not among them: the game plays on without a damaged one of those.
/// </summary>
public static class StartupContent
{
    /// <summary>The problems of the essential content under <paramref name="contentRoot"/>; empty when it can start.</summary>
    public static IReadOnlyList<ContentProblem> Check(string contentRoot) =>
        new ContentChecker().Run(contentRoot, essentialOnly: true).Problems;

    /// <summary>Writes the problems as the reason the game does not start; false when there are any.</summary>
    public static bool Report(IReadOnlyList<ContentProblem> problems, TextWriter error)
    {
        if (problems.Count == 0) return true;
        error.WriteLine(problems.Count == 1
            ? "curvekick: the game cannot start: a content file is damaged or missing:"
            : $"curvekick: the game cannot start: {problems.Count} content files are damaged or missing:");
        foreach (var p in problems) error.WriteLine($"  {p}");
        error.WriteLine("Reinstall the game, or check the content folder (CURVEKICK_CONTENT) with --check-content.");
        return false;
    }
}
