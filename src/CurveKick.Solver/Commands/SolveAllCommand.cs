/*
 * Measures the stage templates one after another in a single world and turns each result into a
 * Row, which both output forms read. JSON lines go out as soon as a template is measured, while
 * the table waits for the end because its first column is as wide as the longest path. A content
 * fault in one template is reported and counted, and the run goes on. The exit code is 1 for such
 * a fault or a missing folder; a figure outside its band does not change it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CurveKick.Game.Gameplay;
using CurveKick.Solver.Library;

namespace CurveKick.Solver.Commands;

/// <summary>
/// <c>--solve-all</c>: measures every stage template under content/templates/stages as the stage
/// library does (the settings of content/library/difficulty.json: its drag grid, kick times and hand
/// model) and prints one JSON line per template ("path", "scenery", "complexity", "samples",
/// "fraction" of the grid, "hand", "sure", "band" of the hand figure, "in_band"), or with
/// <c>--table</c> one readable table.
/// </summary>
public static class SolveAllCommand
{
    public static int Run(bool table, TextWriter output, TextWriter error)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        var content = world.Resources.ContentRoot;
        var root = Path.Combine(content, StageLibrary.STAGES_FOLDER);
        if (!Directory.Exists(root))
        {
            error.WriteLine($"curvekick: there is no stage template folder {root}.");
            return 1;
        }
        var difficulty = DifficultyReport.LoadOrDefault(content, error);
        var options = GameSolverOptions.Create(world);
        var rows = new List<Row>();
        int failed = 0;
        foreach (var path in StageLibrary.TemplatePaths(content))
        {
            string scenery = "?", complexity = "?";
            try
            {
                var stage = world.Resources.Load<GameObject>(path).GetComponent<Stage>();
                // Without a Stage component both labels stay "?", and the template is still
                // measured.
                if (stage != null) (scenery, complexity) = (stage.Type.ToString(), stage.StageComplexityType.ToString());
                // Aim and human challenges are won target by target, so one share of winning shots says
                // little about them: they only have to be winnable.
                bool ownRule = stage is AimShootChallenge or HumanShootChallenge;
                var m = StageDifficulty.Measure(path, options, difficulty.solver);
                // The band from 0 to 1 takes in every share, so for these challenges only Winnable
                // decides whether the row is in band.
                var row = new Row(path, scenery, complexity, m.Samples, m.Fraction, m.Hand, m.Sure, m.Winnable, ownRule ? [0f, 1f] : difficulty.BandOf(path, complexity));
                rows.Add(row);
                if (!table) output.WriteLine(JsonLine(row));
            }
            catch (Exception e) when (SolveCommand.IsContentFault(e))
            {
                // Other exceptions are not caught here and end the run.
                failed++;
                error.WriteLine($"curvekick: cannot solve '{path}': {e.Message}");
            }
        }
        if (table) output.Write(Table(rows));
        return failed == 0 ? 0 : 1;
    }

    private sealed record Row(string Path, string Scenery, string Complexity, int Samples, float Fraction, float Hand, float Sure, bool Winnable, float[] Band)
    {
        /// <summary>
        /// Both ends of the band count as inside. A template that cannot be won is out even when
        /// its band starts at 0.
        /// </summary>
        public bool InBand => Winnable && Hand >= Band[0] && Hand <= Band[1];
    }

    private static string JsonLine(Row row)
    {
        var buffer = new MemoryStream();
        // The writer has to be disposed before the buffer is read, since that flushes its last
        // bytes into the stream.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("path", row.Path);
            w.WriteString("scenery", row.Scenery);
            w.WriteString("complexity", row.Complexity);
            w.WriteNumber("samples", row.Samples);
            // Rounding is for print only and InBand compares the full figure: a hand of 0.24996
            // prints as 0.25 yet is out of a band that starts at 0.25.
            w.WriteNumber("fraction", Math.Round(row.Fraction, 4));
            w.WriteNumber("hand", Math.Round(row.Hand, 4));
            w.WriteNumber("sure", Math.Round(row.Sure, 4));
            w.WriteStartArray("band");
            w.WriteNumberValue(row.Band[0]);
            w.WriteNumberValue(row.Band[1]);
            w.WriteEndArray();
            w.WriteBoolean("in_band", row.InBand);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static string Table(List<Row> rows)
    {
        // Starts from the heading's own length, so the column still fits it when there are no rows
        // or only short paths.
        int width = "template".Length;
        foreach (var r in rows) width = Math.Max(width, r.Path.Length);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{"template".PadRight(width)}  {"scenery",-9} {"complexity",-10} {"samples",7} {"scoring",8} {"hand",7} {"sure",7} {"band",-9} in band\n");
        // The 74 stands for the columns to the right of the path; adjust it when their widths
        // change.
        sb.Append(new string('-', width + 74)).Append('\n');
        int inBand = 0;
        foreach (var r in rows)
        {
            if (r.InBand) inBand++;
            string band = string.Create(CultureInfo.InvariantCulture, $"{r.Band[0] * 100f:0}-{r.Band[1] * 100f:0}%");
            // The shares are padded one place less than their headings because the percent sign
            // fills the last place.
            sb.Append(CultureInfo.InvariantCulture, $"{r.Path.PadRight(width)}  {r.Scenery,-9} {r.Complexity,-10} {r.Samples,7} {r.Fraction * 100f,7:0.0}% {r.Hand * 100f,6:0.0}% {r.Sure * 100f,6:0.0}% {band,-9} {(r.InBand ? "yes" : "NO")}\n");
        }
        // Templates that failed have no row, so they are missing from this count too.
        sb.Append(CultureInfo.InvariantCulture, $"{inBand} of {rows.Count} templates with their hand figure in their band\n");
        return sb.ToString();
    }
}
