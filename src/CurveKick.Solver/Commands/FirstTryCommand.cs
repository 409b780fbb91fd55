/*
 * Builds a text table in memory, writes it in one go and returns 0 only when no judged level fell
 * below its floor. A short-lived world supplies the content root and the generator data, and the
 * difficulty report supplies each template's hand figure. The local function Line judges and
 * prints a row and keeps the two counters behind the closing line and the exit code, so a level
 * that is to count has to go through it.
 */
using System.Globalization;
using System.Text;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Generation;
using CurveKick.Solver.Library;

namespace CurveKick.Solver.Commands;

/// <summary>
/// <c>--first-try</c>: the hand model's first-try completion (the product of the stages' recorded
/// "hand" figures, content/library/difficulty.json) of every level a player meets from level 1 to
/// 200 and of 50 deep levels from 5001, as the generator composes them; then the worst level each
/// band of infinity levels can draw and the special-event levels. Each is held to its floor (50 % for
/// levels 1–10, 25 % to level 100, 15 % beyond); exits 1 when one falls below.
/// </summary>
public static class FirstTryCommand
{
    public const int FIRST_LEVELS = 200;
    public const int DEEP_FROM = 5000;
    public const int DEEP_LEVELS = 50;

    public static int Run(TextWriter output, TextWriter error)
    {
        string content;
        GeneratorData data;
        using (var world = new World(new WorldOptions { Seed = 1 }))
        {
            content = world.Resources.ContentRoot;
            data = GeneratorData.Load(world);
        }
        var report = DifficultyReport.LoadOrDefault(content, error);
        // Null for a template with no record or one recorded as not winnable; its figure then
        // prints as "?".
        float? Hand(string path) => report.EntryOf(path) is { winnable: true } e ? e.hand : null;

        var sb = new StringBuilder();
        int total = 0, below = 0;
        void Line(string level, string kind, float p, float floor, IEnumerable<string> paths)
        {
            total++;
            // A row has to meet both its own floor and the absolute one; a chance that is NaN
            // fails.
            bool ok = !float.IsNaN(p) && p >= floor && p >= LevelOdds.ABSOLUTE_FLOOR;
            if (!ok) below++;
            var stages = string.Join(", ", paths.Select(path => string.Create(CultureInfo.InvariantCulture, $"{DifficultyReport.NameOf(path)} {Percent(Hand(path))}")));
            sb.Append(CultureInfo.InvariantCulture, $"{level,7}  {kind,-10} {Percent(p),9} {floor * 100f,5:0}%  {(ok ? "  " : "NO")}  {stages}\n");
        }

        sb.Append(CultureInfo.InvariantCulture, $"{"level",7}  {"kind",-10} {"first try",9} {"floor",6}      stages (hand)\n");
        foreach (var (from, count) in new[] { (0, FIRST_LEVELS), (DEEP_FROM, DEEP_LEVELS) })
        {
            foreach (var met in LevelOdds.Meet(from, count))
            {
                // A bonus level cannot be lost.
                if (met.Type == LevelType.Bonus)
                {
                    // Written straight to the table, so bonus levels enter neither the total nor
                    // the failures.
                    sb.Append(CultureInfo.InvariantCulture, $"{met.Level,7}  {"bonus",-10} {"—",9}               {string.Join(", ", met.Paths.Select(DifficultyReport.NameOf))}\n");
                    continue;
                }
                // Special is tested first, then the number: with 40 pre-generated stages, level 40
                // is "pre-built" and 41 "infinity".
                Line(met.Level.ToString(CultureInfo.InvariantCulture), met.Special ? "special" : met.Level <= data.pregeneratedStages.Count ? "pre-built" : "infinity",
                    LevelOdds.FirstTry(met.Paths, Hand), LevelOdds.FloorOf(met.Level), met.Paths);
            }
            sb.Append('\n');
        }

        sb.Append("The worst level each band of infinity levels can draw:\n");
        foreach (var (band, type, p, paths) in LevelOdds.WorstDraws(data, Hand))
        {
            // Pre-built levels hide the start of a band: with 40 of them, a band from 0 is judged
            // from level 41, one from 100 from level 101. The floor is that of this lowest level,
            // the strictest in the band, as floors only drop with the level.
            int lowest = Math.Max(band.fromNumber, data.pregeneratedStages.Count) + 1;
            Line(string.Create(CultureInfo.InvariantCulture, $"{lowest}-{Math.Min(band.toNumber, 999999)}"), type.ToString(), p, LevelOdds.FloorOf(lowest), paths);
        }
        sb.Append("\nThe special-event levels (the first can come as level 6, the others from level 12):\n");
        for (int k = 0; k < data.specialEventPregeneratedStages.Count; k++)
        {
            var paths = data.specialEventPregeneratedStages[k].levelPaths;
            // With 5 levels to an event, the first is held to the floor of level 6, the second to
            // that of level 12.
            int earliest = (data.levelsCountInSpecialEvent + 1) * (k + 1);
            Line(string.Create(CultureInfo.InvariantCulture, $"s{k + 1}"), "special", LevelOdds.FirstTry(paths, Hand), LevelOdds.FloorOf(earliest), paths);
        }
        sb.Append(CultureInfo.InvariantCulture, $"{total - below} of {total} levels at or above their floor\n");
        output.Write(sb.ToString());
        return below == 0 ? 0 : 1;
    }

    private static string Percent(float? f) => f is { } v && !float.IsNaN(v) ? (v * 100f).ToString("0.0", CultureInfo.InvariantCulture) + "%" : "?";
}
