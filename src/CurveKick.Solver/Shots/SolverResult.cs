using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace CurveKick.Solver;

/// <summary>What the solver found for one stage: how many drags score, and the surest of them.</summary>
public sealed class SolverResult
{
    public required string Path { get; init; }
    /// <summary>Every drag tried, in grid order, with how its shot ended.</summary>
    public required IReadOnlyList<(Vector2 Drag, TrialOutcome Outcome)> Trials { get; init; }
    /// <summary>The winning drag whose grid neighbours score most often; none when nothing scores.</summary>
    public Vector2? Drag { get; init; }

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
    /// <summary>Share of the drags tried that score, 0…1.</summary>
    public float Fraction => Samples == 0 ? 0f : Wins / (float)Samples;

    /// <summary>One JSON line: "path", "samples", "fraction" and "drag" ([x, y] in screen fractions, or null).</summary>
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
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Path}: {Wins}/{Samples} score, drag {Drag?.ToString() ?? "none"}");
}
