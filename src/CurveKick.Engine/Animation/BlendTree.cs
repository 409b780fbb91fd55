using System.Numerics;

namespace CurveKick.Engine.Animation;

/// <summary>
/// Mixes clips by one or two float parameters. The children play in step: all at the same
/// normalized time, over a length that is the weighted mean of their lengths. Clip events come from
/// the heaviest child only, so a blend never calls the same moment twice.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<BlendTreeChild> _children = new();

    public BlendTree(BlendTreeType type, string parameterX, string? parameterY = null)
    {
        Type = type;
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public BlendTreeType Type { get; }
    public string ParameterX { get; }
    /// <summary>Second parameter of a 2D tree.</summary>
    public string? ParameterY { get; }
    public IReadOnlyList<BlendTreeChild> Children => _children;
    public override bool IsLooping { get { foreach (var c in _children) if (c.Clip.Loop) return true; return false; } }

    public BlendTree Add(AnimationClip clip, float threshold)
    {
        if (Type != BlendTreeType.Simple1D) throw new InvalidOperationException("A 2D blend tree places children at points.");
        _children.Add(new BlendTreeChild(clip, threshold));
        return this;
    }

    public BlendTree Add(AnimationClip clip, float x, float y)
    {
        if (Type != BlendTreeType.Freeform2D) throw new InvalidOperationException("A 1D blend tree places children at thresholds.");
        _children.Add(new BlendTreeChild(clip, new Vector2(x, y)));
        return this;
    }

    public void Validate()
    {
        if (_children.Count == 0) throw new FormatException($"Blend tree '{Name}' has no children.");
        if (string.IsNullOrEmpty(ParameterX) || Type == BlendTreeType.Freeform2D && string.IsNullOrEmpty(ParameterY))
            throw new FormatException($"Blend tree '{Name}' needs {(Type == BlendTreeType.Simple1D ? "a parameter" : "two parameters")}.");
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Clip.Validate();
            for (int j = 0; j < i; j++)
            {
                if (Type == BlendTreeType.Simple1D && _children[j].Threshold >= _children[i].Threshold)
                    throw new FormatException($"Blend tree '{Name}': thresholds must increase ({_children[j].Threshold} then {_children[i].Threshold}).");
                if (Type == BlendTreeType.Freeform2D && Vector2.DistanceSquared(_children[j].Position, _children[i].Position) < 1e-8f)
                    throw new FormatException($"Blend tree '{Name}': two children at {_children[i].Position}.");
            }
        }
    }

    /// <summary>Weight of each child (summing to 1) for the parameter values; <paramref name="weights"/> has one slot per child.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        int n = _children.Count;
        if (weights.Length < n) throw new ArgumentException("One weight slot per child is needed.", nameof(weights));
        weights.Slice(0, n).Clear();
        if (n == 0) return;
        if (n == 1) { weights[0] = 1f; return; }
        if (Type == BlendTreeType.Simple1D) Weights1D(x, weights);
        else Weights2D(new Vector2(x, y), weights);
    }

    private void Weights1D(float v, Span<float> w)
    {
        int n = _children.Count;
        if (!(v > _children[0].Threshold)) { w[0] = 1f; return; } // NaN goes to the first child
        if (v >= _children[n - 1].Threshold) { w[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = _children[i].Threshold, b = _children[i + 1].Threshold;
            if (v <= b)
            {
                float t = (v - a) / (b - a);
                w[i] = 1f - t;
                w[i + 1] = t;
                return;
            }
        }
    }

    // Gradient band interpolation: each child's influence falls off linearly towards every other child.
    private void Weights2D(Vector2 p, Span<float> w)
    {
        int n = _children.Count;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) p = Vector2.Zero;
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = _children[i].Position;
            var d = p - pi;
            float h = float.MaxValue;
            for (int j = 0; j < n; j++)
            {
                if (j == i) continue;
                var e = _children[j].Position - pi;
                float k = 1f - Vector2.Dot(d, e) / e.LengthSquared();
                if (k < h) h = k;
            }
            if (h < 0f) h = 0f;
            w[i] = h;
            sum += h;
        }
        if (sum > 1e-6f)
        {
            for (int i = 0; i < n; i++) w[i] /= sum;
            return;
        }
        // Far outside every band: the nearest child takes it.
        int best = 0;
        for (int i = 1; i < n; i++)
            if (Vector2.DistanceSquared(p, _children[i].Position) < Vector2.DistanceSquared(p, _children[best].Position)) best = i;
        w[best] = 1f;
    }
}
