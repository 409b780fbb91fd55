/*
 * Chooses the content folder on first use and caches it, so later changes to the environment
 * variable have no effect; an existing directory named there wins over the search.
 */
namespace CurveKick.Engine.Resources;

/// <summary>Finds the bundled content folder: next to the executable, else up the tree from it.</summary>
public static class ContentPaths
{
    private static string? _root;

    public static string DefaultRoot => _root ??= Locate();

    private static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("CURVEKICK_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Requiring content.json keeps an unrelated folder named "content" from ending the
            // climb early.
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "content.json"))) return candidate;
        }
        // Nothing matched: this path may not exist.
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
