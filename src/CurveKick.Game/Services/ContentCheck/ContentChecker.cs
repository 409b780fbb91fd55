using System.Text.Json;
using CurveKick.Engine.Resources;

namespace CurveKick.Game.Services.ContentCheck;

/// <summary>One fault of one content file: the file as it sits in the content folder, where in it (when known) and what is wrong.</summary>
public readonly record struct ContentProblem(string File, string Place, string Message)
{
    public override string ToString() => Place.Length > 0 ? $"{File}: {Place}: {Message}" : $"{File}: {Message}";
}

/// <summary>What a check of the content folder found.</summary>
public sealed class ContentReport
{
    public List<ContentProblem> Problems { get; } = new();
    /// <summary>Files that fail only because a file they are built from has a problem of its own (not listed again).</summary>
    public int FollowOnFailures { get; set; }
    /// <summary>Files checked, by the name of the kind that checked them.</summary>
    public SortedDictionary<string, int> Checked { get; } = new(StringComparer.Ordinal);
    public bool Ok => Problems.Count == 0;
    public int FileCount { get { int n = 0; foreach (var c in Checked.Values) n += c; return n; } }

    /// <summary>One line: "412 content files checked (animation clip 18, ...), no problems".</summary>
    public string Summary()
    {
        var kinds = string.Join(", ", Checked.Select(k => $"{k.Key} {k.Value}"));
        var verdict = Ok ? "no problems" : $"{Problems.Count} problem(s)";
        if (FollowOnFailures > 0) verdict += $", and {FollowOnFailures} file(s) that fail only because of them";
        return $"{FileCount} content files checked ({kinds}): {verdict}";
    }
}

/// <summary>
/// A kind of content: the files below <see cref="Folder"/> whose names end with <see cref="Suffix"/>,
/// and how one of them is checked (by loading it as the game does; the check throws on a fault).
/// <see cref="Essential"/> kinds are those the game cannot start without: they are checked before
/// every start as well. <see cref="Depth"/> orders the checks: files that others are built from
/// (0) come before those built from them, so a fault is reported where it is, once.
/// </summary>
public sealed record ContentKind(string Name, string Folder, string Suffix, bool Essential, Action<World, string> Check, int Depth = 0)
{
    /// <summary>Whether the content path (relative to the content folder, '/' separated) belongs to this kind.</summary>
    public bool Claims(string contentPath) =>
        (Folder.Length == 0 || contentPath.StartsWith(Folder + "/", StringComparison.Ordinal))
        && contentPath.EndsWith(Suffix, StringComparison.Ordinal);
}

/// <summary>
/// Loads and checks every file of a content folder as the game would load it, and reports each
/// fault with its file and place. Files are matched to kinds by folder (<see cref="ContentKinds"/>;
/// the first kind that claims a file checks it); a JSON file that no kind claims is still read
/// as JSON, so content added later is covered at least that far. Text and binary files that no
/// kind claims (fonts, notes, licences) are left alone.
/// </summary>
public sealed partial class ContentChecker
{
    private readonly List<ContentKind> _kinds;

    public ContentChecker(IEnumerable<ContentKind>? extra = null)
    {
        // Kinds of the host first: they may be more specific than the built-in ones.
        _kinds = new List<ContentKind>(extra ?? Array.Empty<ContentKind>());
        _kinds.AddRange(ContentKinds.BuiltIn);
    }

    public IReadOnlyList<ContentKind> Kinds => _kinds;

    /// <summary>Checks every file under <paramref name="contentRoot"/> (only the essential kinds when <paramref name="essentialOnly"/>).</summary>
    public ContentReport Run(string contentRoot, bool essentialOnly = false)
    {
        var report = new ContentReport();
        contentRoot = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(contentRoot))
        {
            report.Problems.Add(new ContentProblem(contentRoot, "", "the content folder does not exist"));
            return report;
        }
        using var world = new World(new WorldOptions { ContentRoot = contentRoot, Seed = 1 });
        world.Log.MinimumLevel = LogLevel.Error;
        var files = new List<(string Full, string Path, ContentKind Kind)>();
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            var path = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            var kind = KindOf(path);
            if (kind == null || (essentialOnly && !kind.Essential)) continue;
            files.Add((file, path, kind));
        }
        files.Sort((a, b) => a.Kind.Depth != b.Kind.Depth ? a.Kind.Depth.CompareTo(b.Kind.Depth) : string.CompareOrdinal(a.Path, b.Path));

        var faulty = new List<(string Full, string Path)>();
        foreach (var (file, path, kind) in files)
        {
            report.Checked[kind.Name] = report.Checked.GetValueOrDefault(kind.Name) + 1;
            try { kind.Check(world, path); }
            catch (Exception e)
            {
                if (NamesAny(e, faulty)) { report.FollowOnFailures++; continue; }
                report.Problems.Add(Problem(path, file, e));
                faulty.Add((file, path));
            }
        }
        return report;
    }

    /// <summary>Whether the fault comes from a file already reported: its message names that file.</summary>
    private static bool NamesAny(Exception e, List<(string Full, string Path)> faulty)
    {
        var text = e.ToString();
        foreach (var (full, path) in faulty)
            if (text.Contains(full, StringComparison.Ordinal) || text.Contains(path, StringComparison.Ordinal)) return true;
        return false;
    }

    private ContentKind? KindOf(string path)
    {
        foreach (var k in _kinds) if (k.Claims(path)) return k;
        return path.EndsWith(".json", StringComparison.Ordinal) ? ContentKinds.Json : null;
    }

    /// <summary>The problem an exception stands for: the place from the innermost JSON or content error that names one.</summary>
    internal static ContentProblem Problem(string contentPath, string fullPath, Exception e)
    {
        string place = "";
        for (var x = e; x != null; x = x.InnerException)
        {
            if (x is JsonException { LineNumber: long line } json)
            {
                place = $"line {line + 1}" + (json.Path is { Length: > 1 } p ? $" ({p})" : "");
                break;
            }
            if (x is ContentException { Line: int l })
            {
                place = $"line {l}";
                break;
            }
        }
        var display = "content/" + contentPath;
        return new ContentProblem(display, place, MessageOf(e, display, fullPath));
    }

    /// <summary>
    /// The outer message on one line (the loaders wrap faults with the context they know), without
    /// the file name and place the problem already carries.
    /// </summary>
    private static string MessageOf(Exception e, string display, string fullPath)
    {
        var m = e.Message.ReplaceLineEndings(" ");
        foreach (var prefix in new[] { $"Tuning file '{fullPath}': ", $"Generator data '{fullPath}': ", $"'{fullPath}': ", $"{fullPath}: ", $"{display}: " })
            if (m.StartsWith(prefix, StringComparison.Ordinal)) m = m[prefix.Length..];
        m = JsonPosition().Replace(m, "");
        m = LinePosition().Replace(m, "");
        return m.Trim();
    }

    // " Path: $.speed | LineNumber: 3 | BytePositionInLine: 17." and " (line 14)": the place says it.
    [System.Text.RegularExpressions.GeneratedRegex(@"\s*Path: \S* \| LineNumber: \d+ \| BytePositionInLine: \d+\.?")]
    private static partial System.Text.RegularExpressions.Regex JsonPosition();

    [System.Text.RegularExpressions.GeneratedRegex(@"\s*\(line \d+\)$")]
    private static partial System.Text.RegularExpressions.Regex LinePosition();
}
