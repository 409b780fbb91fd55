using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Sandbox;

/// <summary>Bounces its object on the spot with a parabolic hop and a forward spin (sandbox stand-in for physics).</summary>
public sealed class BouncingBall : Component
{
    public float Height { get; set; } = 1.2f;
    public float Period { get; set; } = 0.9f;
    /// <summary>Spin about x in degrees per second.</summary>
    public float Spin { get; set; } = 240f;

    private Vector3 _rest;

    protected override void Start() => _rest = Transform.LocalPosition;

    protected override void Update()
    {
        float p = (float)(Time.Time / Period % 1.0);
        float hop = 4f * p * (1f - p) * Height;
        Transform.LocalPosition = _rest + new Vector3(0, hop, 0);
        Transform.LocalRotation = MathUtil.Euler((float)(Time.Time * Spin % 360.0), 0, 0);
    }
}
