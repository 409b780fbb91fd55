using System.Globalization;
using System.Text;
using System.Text.Json;
using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Solver;

namespace CurveKick.Desktop;

/// <summary>
/// <c>--solve-all</c>: solves every stage template under content/templates/stages and prints one JSON
/// line per template ("path", "scenery", "complexity", "samples", "fraction"), or with <c>--table</c>
/// one readable table.
/// </summary>
internal static class SolveAllCommand
{
    public const string STAGES_FOLDER = "templates/stages";

    public static int Run(bool table, TextWriter output, TextWriter error)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var root = Path.Combine(world.Resources.ContentRoot, STAGES_FOLDER);
        if (!Directory.Exists(root))
        {
            error.WriteLine($"curvekick: there is no stage template folder {root}.");
            return 1;
        }
        var options = GameSolverOptions.Create(world);
        var rows = new List<(string Path, string Scenery, string Complexity, int Samples, float Fraction)>();
        int failed = 0;
        foreach (var path in TemplatePaths(world.Resources.ContentRoot))
        {
            string scenery = "?", complexity = "?";
            try
            {
                var stage = world.Resources.Load<GameObject>(path).GetComponent<Stage>();
                if (stage != null) (scenery, complexity) = (stage.Type.ToString(), stage.StageComplexityType.ToString());
                var result = ShotSolver.Solve(path, options);
                rows.Add((path, scenery, complexity, result.Samples, result.Fraction));
                if (!table) output.WriteLine(JsonLine(path, scenery, complexity, result.Samples, result.Fraction));
            }
            catch (Exception e) when (e is InvalidDataException or TemplateException or ContentException or InvalidOperationException or FileNotFoundException)
            {
                failed++;
                error.WriteLine($"curvekick: cannot solve '{path}': {e.Message}");
            }
        }
        if (table) output.Write(Table(rows));
        return failed == 0 ? 0 : 1;
    }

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

    private static string JsonLine(string path, string scenery, string complexity, int samples, float fraction)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("path", path);
            w.WriteString("scenery", scenery);
            w.WriteString("complexity", complexity);
            w.WriteNumber("samples", samples);
            w.WriteNumber("fraction", Math.Round(fraction, 4));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Table(List<(string Path, string Scenery, string Complexity, int Samples, float Fraction)> rows)
    {
        int width = "template".Length;
        foreach (var r in rows) width = Math.Max(width, r.Path.Length);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{"template".PadRight(width)}  {"scenery",-9} {"complexity",-10} {"samples",7} {"scoring",8}\n");
        sb.Append(new string('-', width + 40)).Append('\n');
        foreach (var r in rows)
            sb.Append(CultureInfo.InvariantCulture, $"{r.Path.PadRight(width)}  {r.Scenery,-9} {r.Complexity,-10} {r.Samples,7} {r.Fraction * 100f,7:0.0}%\n");
        return sb.ToString();
    }
}
