/*
 * Awake subscribes one handler to the solid parts and another to the trigger parts, and OnDestroy
 * removes the same two delegates. Each handler drops contacts that are not the ball or are too
 * slow, then calls Break, which hands the strike's velocity and point to the equipment still
 * alive. Both paths share isBreaking, and once it is set neither goes further.
 */
using System.Numerics;

namespace CurveKick.Game.Actors;

/// <summary>
/// Sheds its decorations, once, when the ball hits one of its solid parts hard enough or flies fast
/// enough through one of its trigger volumes (the foliage).
/// </summary>
public sealed class ChristmasTree : Component
{
    public List<Equipment> equipments = new();
    public List<PhysicsPart> collisionParts = new();
    public List<PhysicsPart> triggerParts = new();
    public float minVelocityForBreak;
    public bool isBreaking;

    [NonSerialized] private Action<Collision>? _onCollision;
    [NonSerialized] private Action<Collider>? _onTrigger;

    protected override void Awake()
    {
        _onCollision = OnPartCollision;
        _onTrigger = OnPartTrigger;
        foreach (var part in collisionParts) if (part != null) part.OnCollision += _onCollision;
        foreach (var part in triggerParts) if (part != null) part.OnTrigger += _onTrigger;
    }

    protected override void OnDestroy()
    {
        foreach (var part in collisionParts) if (part != null) part.OnCollision -= _onCollision;
        foreach (var part in triggerParts) if (part != null) part.OnTrigger -= _onTrigger;
    }

    private void OnPartCollision(Collision collision)
    {
        if (isBreaking || ObstacleContacts.FindBallPhysics(collision.Collider) == null) return;
        var velocity = collision.RelativeVelocity;
        if (velocity.Length() < minVelocityForBreak) return;
        Break(velocity, collision.Point);
    }

    private void OnPartTrigger(Collider other)
    {
        if (isBreaking) return;
        var ball = ObstacleContacts.FindBallPhysics(other);
        if (ball == null) return;
        // A trigger contact carries only the collider, so the ball's own velocity and position
        // stand in for the relative velocity and contact point.
        var velocity = ball.Velocity;
        // At a threshold of 5, a speed of exactly 5 is turned away here but accepted by
        // OnPartCollision.
        if (velocity.Length() <= minVelocityForBreak) return;
        Break(velocity, ball.Transform.Position);
    }

    private void Break(Vector3 velocity, Vector3 position)
    {
        // Set before the loop, so a contact reported while equipment is breaking stops at the
        // handlers' first check.
        isBreaking = true;
        foreach (var equipment in equipments)
            if (equipment != null && !equipment.IsDestroyed) equipment.Break(velocity, position);
    }
}
