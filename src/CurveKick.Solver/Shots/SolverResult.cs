using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace CurveKick.Solver;

/// <summary>A drag (screen fractions), the stage age in physics steps at which it is kicked, and the share of its exact kicks that won.</summary>
public readonly record struct Aim(Vector2 Drag, int KickStep, float Sure);

/// <summary>One shot of the solver's grid: the drag, the stage age of its kick in physics steps, and how it ended.</summary>
public readonly record struct GridTrial(Vector2 Drag, int KickStep, TrialOutcome Outcome);

/// <summary>
/// What the solver found for one stage: how many of the grid's shots score, the share of a person's
/// shots that score aiming at the middle of the widest winning region, and the surest drag and moment.
/// </summary>
public sealed class SolverResult
{
    public required string Path { get; init; }
    /// <summary>Every shot of the grid, kick time after kick time, in grid order.</summary>
    public required IReadOnlyList<GridTrial> Trials { get; init; }
    /// <summary>The grid's kick times, stage ages in physics steps.</summary>
    public IReadOnlyList<int> KickSteps { get; init; } = [];
    /// <summary>The stage's movers repeat, so the moment of the kick matters.</summary>
    public bool Moving { get; init; }
    /// <summary>
    /// The surest drag (screen fractions): of the best aims, the one whose exact kicks at its moment
    /// win most often with the humans' dances drawn anew; none when nothing scores.
    /// </summary>
    public Vector2? Drag { get; init; }
    /// <summary>The stage age, in physics steps, at which <see cref="Drag"/> is kicked.</summary>
    public int KickStep { get; init; }
    /// <summary>Share, 0…1, of the exact kicks of <see cref="Drag"/> that won.</summary>
    public float Sure { get; init; }
    /// <summary>Share, 0…1, of a person's shots that score, aiming at the middle of the widest winning region.</summary>
    public float Hand { get; init; }
    public int HandShots { get; init; }
    /// <summary>Other aims that won some exact kicks, surest first (another moment to kick at, another try after a loss).</summary>
    public IReadOnlyList<Aim> Alternatives { get; init; } = [];

    public float KickSeconds => KickStep * GameTime.DefaultFixedDeltaTime;
    public int Samples => Trials.Count;
    public int Wins
    {
        get
        {
            int n = 0;
            foreach (var t in Trials) if (t.Outcome == TrialOutcome.Goal) n++;
            return n;
        }
    }
    /// <summary>Share of the grid's shots that score, 0…1.</summary>
    public float Fraction => Samples == 0 ? 0f : Wins / (float)Samples;

    /// <summary>The share of the grid's shots that score at each of its kick times.</summary>
    public float[] PhaseFractions()
    {
        var result = new float[KickSteps.Count];
        if (KickSteps.Count == 0) return result;
        int per = Trials.Count / KickSteps.Count;
        for (int k = 0; k < result.Length; k++)
        {
            int wins = 0;
            for (int i = 0; i < per; i++) if (Trials[k * per + i].Outcome == TrialOutcome.Goal) wins++;
            result[k] = per == 0 ? 0f : wins / (float)per;
        }
        return result;
    }

    /// <summary>
    /// One JSON line: "path", "samples", "fraction" (of the grid), "drag" ([x, y] in screen fractions,
    /// or null), "kick" (its stage age in seconds), "sure" (its share of winning exact kicks) and "hand".
    /// </summary>
    public string ToJsonLine()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("path", Path);
            w.WriteNumber("samples", Samples);
            w.WriteNumber("fraction", Math.Round(Fraction, 4));
            if (Drag is { } d)
            {
                w.WriteStartArray("drag");
                w.WriteNumberValue(Math.Round(d.X, 4));
                w.WriteNumberValue(Math.Round(d.Y, 4));
                w.WriteEndArray();
            }
            else w.WriteNull("drag");
            w.WriteNumber("kick", Math.Round(KickSeconds, 2));
            w.WriteNumber("sure", Math.Round(Sure, 4));
            w.WriteNumber("hand", Math.Round(Hand, 4));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Path}: {Wins}/{Samples} score, hand {Hand:P0}, drag {Drag?.ToString() ?? "none"} at {KickSeconds:0.00} s");
}
