/*
 * Measures how often stage templates are won and reports whether that share falls in the band set
 * for them. Run builds a world, takes the drag grid and kick times from the library's difficulty
 * settings, and walks the sorted list from TemplatePaths. Each solved template becomes a Row,
 * which decides for itself whether it is in band. Rows leave either as JSON lines while the loop
 * runs or as one table after it, and errors go to a separate writer.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CurveKick.Engine;
using CurveKick.Engine.Resources;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Solver;

namespace CurveKick.Desktop;

/// <summary>
/// <c>--solve-all</c>: measures every stage template under content/templates/stages as the stage
/// library does (the drag grid of content/library/difficulty.json kicked at each of its kick times)
/// and prints one JSON line per template ("path", "scenery", "complexity", "samples", "fraction",
/// "band", "in_band"), or with <c>--table</c> one readable table.
/// </summary>
internal static class SolveAllCommand
{
    public const string STAGES_FOLDER = "templates/stages";

    /// <summary>
    /// Returns 1 when the folder is missing or a template failed to solve. A template outside its
    /// band does not change the exit code.
    /// </summary>
    public static int Run(bool table, TextWriter output, TextWriter error)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var root = Path.Combine(world.Resources.ContentRoot, STAGES_FOLDER);
        if (!Directory.Exists(root))
        {
            error.WriteLine($"curvekick: there is no stage template folder {root}.");
            return 1;
        }
        var difficulty = LibraryDifficulty.Load(world.Resources.ContentRoot, error);
        // Only the grid size is replaced, so the other solver options stay as Create made them.
        var options = GameSolverOptions.Create(world) with { Columns = difficulty.Columns, Rows = difficulty.Rows };
        var rows = new List<Row>();
        int failed = 0;
        foreach (var path in TemplatePaths(world.Resources.ContentRoot))
        {
            // These stay "?" when the template's root has no Stage; it is still solved and
            // reported.
            string scenery = "?", complexity = "?";
            bool ownRule = false;
            try
            {
                var stage = world.Resources.Load<GameObject>(path).GetComponent<Stage>();
                if (stage != null) (scenery, complexity) = (stage.Type.ToString(), stage.StageComplexityType.ToString());
                // Aim and human challenges are won target by target, so one share of winning shots says
                // little about them: they only have to be winnable.
                ownRule = stage is AimShootChallenge or HumanShootChallenge;
                var results = ShotSolver.SolveAt(path, options, difficulty.KickTimes);
                int samples = 0;
                float sum = 0f;
                foreach (var r in results) { samples += r.Samples; sum += r.Fraction; }
                // The fraction is the plain mean over the results, not weighted by samples: shares
                // of 0.2 and 0.4 give 0.3 whatever their sample counts.
                var row = new Row(path, scenery, complexity, samples, sum / results.Length, ownRule ? new[] { 0f, 1f } : difficulty.BandOf(path, complexity));
                rows.Add(row);
                if (!table) output.WriteLine(JsonLine(row));
            }
            catch (Exception e) when (e is InvalidDataException or TemplateException or ContentException or InvalidOperationException or FileNotFoundException)
            {
                // A failed template gets no row, and the loop goes on with the next.
                failed++;
                error.WriteLine($"curvekick: cannot solve '{path}': {e.Message}");
            }
        }
        // The table has to wait for the last row, because the longest path sets its first column's
        // width.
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
        // Directory listings come in no guaranteed order; ordinal sorting keeps the output
        // comparable between machines and cultures.
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }

    private sealed record Row(string Path, string Scenery, string Complexity, int Samples, float Fraction, float[] Band)
    {
        /// <summary>
        /// Both ends of the band count as inside. The test above zero matters for the 0 to 1 band,
        /// which would otherwise accept a template that no drag wins.
        /// </summary>
        public bool InBand => Fraction > 0f && Fraction >= Band[0] && Fraction <= Band[1];
    }

    private static string JsonLine(Row row)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("path", row.Path);
            w.WriteString("scenery", row.Scenery);
            w.WriteString("complexity", row.Complexity);
            w.WriteNumber("samples", row.Samples);
            // Rounding affects the printed number only: 0.00004 prints as 0 but can still be in
            // band.
            w.WriteNumber("fraction", Math.Round(row.Fraction, 4));
            w.WriteStartArray("band");
            w.WriteNumberValue(row.Band[0]);
            w.WriteNumberValue(row.Band[1]);
            w.WriteEndArray();
            w.WriteBoolean("in_band", row.InBand);
            w.WriteEndObject();
        }
        // Read only after the writer is disposed, which flushes its last bytes into the buffer.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Table(List<Row> rows)
    {
        int width = "template".Length;
        foreach (var r in rows) width = Math.Max(width, r.Path.Length);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{"template".PadRight(width)}  {"scenery",-9} {"complexity",-10} {"samples",7} {"scoring",8} {"band",-13} in band\n");
        sb.Append(new string('-', width + 62)).Append('\n');
        int inBand = 0;
        foreach (var r in rows)
        {
            if (r.InBand) inBand++;
            string band = string.Create(CultureInfo.InvariantCulture, $"{r.Band[0] * 100f:0}-{r.Band[1] * 100f:0}%");
            // Seven characters and the percent sign fill the eight of the "scoring" heading.
            sb.Append(CultureInfo.InvariantCulture, $"{r.Path.PadRight(width)}  {r.Scenery,-9} {r.Complexity,-10} {r.Samples,7} {r.Fraction * 100f,7:0.0}% {band,-13} {(r.InBand ? "yes" : "NO")}\n");
        }
        sb.Append(CultureInfo.InvariantCulture, $"{inBand} of {rows.Count} templates in their band\n");
        return sb.ToString();
    }
}
