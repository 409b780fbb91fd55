using System.Security.Cryptography;

namespace CurveKick.Solver.Library;

/// <summary>Where the stage templates lie in the content.</summary>
public static class StageLibrary
{
    public const string STAGES_FOLDER = "templates/stages";

    /// <summary>Content paths of the stage templates, in name order; none when the folder is missing.</summary>
    public static List<string> TemplatePaths(string contentRoot)
    {
        var root = Path.Combine(contentRoot, STAGES_FOLDER);
        var paths = new List<string>();
        if (!Directory.Exists(root)) return paths;
        foreach (var file in Directory.GetFiles(root, "*.t.json", SearchOption.AllDirectories))
            paths.Add(Path.GetRelativePath(contentRoot, file).Replace('\\', '/'));
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    /// <summary>A short hash of the template file at content path <paramref name="path"/>: what was measured.</summary>
    public static string HashOf(string contentRoot, string path)
    {
        var bytes = File.ReadAllBytes(Path.Combine(contentRoot, path));
        return Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
    }
}
