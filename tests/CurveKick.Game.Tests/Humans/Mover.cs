using System.Numerics;

namespace CurveKick.Game.Tests.Humans;

/// <summary>Moves its object at a constant velocity every frame, as a moving obstacle carries a defender.</summary>
internal sealed class Mover : Component
{
    public Vector3 Velocity;

    protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}
