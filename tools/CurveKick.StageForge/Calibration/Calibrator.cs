using CurveKick.Solver.Library;
using CurveKick.StageForge.Recipes;

namespace CurveKick.StageForge.Calibration;

/// <summary>
/// Moves each template's tightness until its hand figure (the share of a person's shots that score)
/// falls in its band and its surest drag wins at least <see cref="DifficultySettings.minSure"/> of its
/// exact kicks. The figure falls as the tightness rises, but not smoothly (a piece moved into a lane
/// shuts it at once), so the tightness is first scanned from loose to tight and then bisected between
/// the two scanned values that bracket the band; when no tightness does it, the next placement variant.
/// </summary>
public static class Calibrator
{
    /// <summary>Cores the solver may use; all when 0.</summary>
    public static int Cores { get; set; }

    public static int Calibrate(string content, RecipeBook book, List<TemplateRecipe> chosen, TextWriter output)
    {
        var calibration = CalibrationFile.Load(content);
        var report = DifficultyReport.Load(content);
        var s = book.solver;
        int missed = 0;
        foreach (var t in chosen)
        {
            var path = RecipeBook.PathOf(t);
            if (!book.ProfileOf(t).solveForGoals)
            {
                Forge.WriteTemplate(content, book, t, calibration);
                output.WriteLine($"{t.name}: written (judged by its challenge, not by goals)");
                continue;
            }
            var band = book.BandOf(t);
            // The profile's target, or the band kept clear of its edges (an edge at 0 or 1 needs no clearance).
            float margin = (band[1] - band[0]) * s.margin;
            var target = book.ProfileOf(t).target;
            float lo = target?[0] ?? (band[0] > 0f ? band[0] + margin : 0f), hi = target?[1] ?? (band[1] < 1f ? band[1] - margin : 1f), centre = (lo + hi) * 0.5f;
            calibration.templates.TryGetValue(t.name, out var known);

            Trial? best = null;
            Trial Try(float tight, int variant)
            {
                Forge.WriteTemplate(content, book, t, tight, variant);
                var m = StageDifficulty.Measure(content, path, s, Cores);
                // Distance from the target window (0 inside it), a step more outside the band itself,
                // and how far the surest drag falls short of sure; an unwinnable stage is worst.
                float score = !m.Winnable ? 10f + tight
                    : (m.Hand < lo ? lo - m.Hand : m.Hand > hi ? m.Hand - hi : 0f) + (m.InBand(band) ? 0f : 1f)
                      + MathF.Max(0f, s.minSure - m.Sure);
                var trial = new Trial(tight, variant, m, score);
                output.WriteLine($"  {t.name} variant {variant} tightness {tight:0.###}: hand {DifficultyReport.Percent(m.Hand)}, sure {DifficultyReport.Percent(m.Sure)}, grid {DifficultyReport.Percent(m.Fraction)}");
                if (best == null || score < best.Score || (score == best.Score && MathF.Abs(m.Hand - centre) < MathF.Abs(best.M.Hand - centre)))
                    best = trial;
                return trial;
            }

            // What was found before is tried first: a re-run after a small change costs one measure.
            if (known != null) Try(known.tightness, known.variant);
            int firstVariant = known?.variant ?? 0;
            for (int k = 0; k < Math.Max(1, s.variants) && best is not { Score: 0f }; k++)
            {
                int variant = firstVariant + k;
                var scanned = new List<Trial>();
                int points = Math.Max(2, s.scan);
                for (int i = 0; i < points && best is not { Score: 0f }; i++) scanned.Add(Try(i / (float)(points - 1), variant));
                if (best is { Score: 0f }) break;
                // The first pair where the share crosses from above the window to below it.
                for (int i = 0; i + 1 < scanned.Count; i++)
                {
                    if (!(scanned[i].M.Hand > hi && scanned[i + 1].M.Hand < lo)) continue;
                    float tLo = scanned[i].T, tHi = scanned[i + 1].T;
                    for (int step = 0; step < s.steps && best is not { Score: 0f }; step++)
                    {
                        var mid = Try((tLo + tHi) * 0.5f, variant);
                        if (mid.M.Hand > hi) tLo = mid.T; else tHi = mid.T;
                    }
                    break;
                }
            }
            var b = best!;
            Forge.WriteTemplate(content, book, t, b.T, b.V);
            calibration.templates[t.name] = new CalibrationFile.Entry { tightness = MathF.Round(b.T, 4), variant = b.V };
            report.Set(EntryOf(content, book, t, b.M, b.T, b.V));
            bool ok = b.M.InBand(band);
            if (!ok) missed++;
            output.WriteLine($"{t.name}: hand {DifficultyReport.Percent(b.M.Hand)} in [{DifficultyReport.Percent(band[0])}, {DifficultyReport.Percent(band[1])}], sure {DifficultyReport.Percent(b.M.Sure)}, grid {DifficultyReport.Percent(b.M.Fraction)} at tightness {b.T:0.###}, variant {b.V}{(ok ? "" : "  OUT OF BAND")}");
            // Saved after every template, so a long run that is stopped keeps what it found.
            calibration.Save(content);
            report.solver = book.solver;
            report.Save(content, Names(book));
        }
        return missed == 0 ? 0 : 3;
    }

    private sealed record Trial(float T, int V, Measurement M, float Score);

    /// <summary>The report's line for template <paramref name="t"/> measured as <paramref name="m"/>.</summary>
    public static DifficultyReport.Entry EntryOf(string content, RecipeBook book, TemplateRecipe t, Measurement m, float tightness, int variant)
    {
        var band = book.BandOf(t);
        return new DifficultyReport.Entry
        {
            name = t.name,
            profile = t.profile,
            complexity = t.complexity ?? book.ProfileOf(t).complexity,
            band = band,
            hand = MathF.Round(m.Hand, 4),
            fraction = MathF.Round(m.Fraction, 4),
            phases = m.PhaseFractions.Select(f => MathF.Round(f, 4)).ToArray(),
            samples = m.Samples,
            drag = m.Drag is { } d ? [MathF.Round(d.X, 4), MathF.Round(d.Y, 4)] : null,
            kick = MathF.Round(m.KickSeconds, 2),
            sure = MathF.Round(m.Sure, 4),
            moving = m.Moving,
            alternatives = m.Alternatives.Select(a => new[] { MathF.Round(a.Drag.X, 4), MathF.Round(a.Drag.Y, 4), MathF.Round(a.KickSeconds, 2), MathF.Round(a.Sure, 4) }).ToArray(),
            winnable = m.Winnable,
            inBand = m.InBand(band),
            tightness = MathF.Round(tightness, 4),
            variant = variant,
            hash = StageLibrary.HashOf(content, RecipeBook.PathOf(t)),
        };
    }

    /// <summary>The recipes' template names in their order, the order the report keeps.</summary>
    public static List<string> Names(RecipeBook book) => book.templates.Select(t => t.name).ToList();

    public static int Measure(string content, RecipeBook book, List<TemplateRecipe> chosen, TextWriter output)
    {
        var calibration = CalibrationFile.Load(content);
        var report = DifficultyReport.Load(content);
        int missed = 0;
        foreach (var t in chosen)
        {
            if (!book.ProfileOf(t).solveForGoals) continue;
            var m = StageDifficulty.Measure(content, RecipeBook.PathOf(t), book.solver, Cores);
            calibration.templates.TryGetValue(t.name, out var e);
            report.Set(EntryOf(content, book, t, m, e?.tightness ?? t.tightness, e?.variant ?? 0));
            var band = book.BandOf(t);
            bool ok = m.InBand(band);
            if (!ok) missed++;
            output.WriteLine($"{t.name}: hand {DifficultyReport.Percent(m.Hand)} band [{DifficultyReport.Percent(band[0])}, {DifficultyReport.Percent(band[1])}], sure {DifficultyReport.Percent(m.Sure)}, grid {DifficultyReport.Percent(m.Fraction)} [{string.Join(" ", m.PhaseFractions.Select(DifficultyReport.Percent))}]{(ok ? "" : "  OUT OF BAND")}");
        }
        report.solver = book.solver;
        report.Save(content, Names(book));
        return missed == 0 ? 0 : 3;
    }
}
