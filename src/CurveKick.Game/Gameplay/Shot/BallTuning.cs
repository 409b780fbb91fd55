using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The ball's tuning values from "tuning/ball.json": the curve flight of <see cref="BallPhysics"/>, the
/// <see cref="Ball"/>'s placement values, the rigid body and collider that decide how it bounces and
/// rolls after the hand-over, and the ground it rolls on. Keys are the components' field names. The
/// ball's trails are effects ("effects/ball_trail.json", "effects/fire_trail.json").
/// </summary>
public sealed class BallTuning
{
    public const string FileName = "ball.json";

    // BallPhysics
    public required float speed;
    public required float speedCoefficient;
    public required AnimationCurve movingAnimationCurve;
    public required int bezieLayer;
    public required AnimationCurve yOffsetCurve;
    public required float yRotationCoefficient;
    public required float minXRotationCoefficient;
    public required float maxXRotationCoefficient;
    public required Vector3 startBallOffset;

    // Ball
    public required Vector3 startEulerAngles;
    public required int minStagesForFireTrail;

    // Rigid body and collider
    public required float radius;
    public required float mass;
    public required float linearDamping;
    public required float angularDamping;
    public required float friction;
    public required float bounciness;
    public bool continuousCollision;

    /// <summary>Material of the ground the ball rolls on (a contact uses the larger value of the two).</summary>
    public required float groundFriction;
    public required float groundBounciness;

    public static BallTuning Load(World world) => TuningJson.Load<BallTuning>(world, FileName, static t => t.Validate());

    /// <exception cref="InvalidDataException">The file is missing, malformed or holds a value out of range.</exception>
    public static BallTuning Load(string path) => TuningJson.Load<BallTuning>(path, static t => t.Validate());

    private void Validate()
    {
        TuningJson.RequirePositive(speed, nameof(speed));
        TuningJson.RequireAtLeast(speedCoefficient, 0f, nameof(speedCoefficient));
        TuningJson.Require(movingAnimationCurve, nameof(movingAnimationCurve));
        TuningJson.Require(yOffsetCurve, nameof(yOffsetCurve));
        if (bezieLayer is < 0 or > 31) throw new InvalidDataException($"'bezieLayer' must be a layer from 0 to 31, is {bezieLayer}.");
        TuningJson.RequireFinite(yRotationCoefficient, nameof(yRotationCoefficient));
        TuningJson.RequireFinite(minXRotationCoefficient, nameof(minXRotationCoefficient));
        TuningJson.RequireFinite(maxXRotationCoefficient, nameof(maxXRotationCoefficient));
        if (!(minXRotationCoefficient <= maxXRotationCoefficient))
            throw new InvalidDataException($"'minXRotationCoefficient' ({minXRotationCoefficient}) must not exceed 'maxXRotationCoefficient' ({maxXRotationCoefficient}).");
        TuningJson.RequireFinite(startBallOffset, nameof(startBallOffset));
        TuningJson.RequireFinite(startEulerAngles, nameof(startEulerAngles));
        if (minStagesForFireTrail < 0) throw new InvalidDataException($"'minStagesForFireTrail' must not be negative, is {minStagesForFireTrail}.");
        TuningJson.RequirePositive(radius, nameof(radius));
        TuningJson.RequirePositive(mass, nameof(mass));
        TuningJson.RequireAtLeast(linearDamping, 0f, nameof(linearDamping));
        TuningJson.RequireAtLeast(angularDamping, 0f, nameof(angularDamping));
        TuningJson.RequireAtLeast(friction, 0f, nameof(friction));
        RequireBounciness(bounciness, nameof(bounciness));
        TuningJson.RequireAtLeast(groundFriction, 0f, nameof(groundFriction));
        RequireBounciness(groundBounciness, nameof(groundBounciness));
    }

    private static void RequireBounciness(float value, string key)
    {
        if (!(value >= 0f && value <= 1f)) throw new InvalidDataException($"'{key}' must lie in [0, 1], is {value}.");
    }

    /// <summary>Sets the flight values; call before the ball's first shot.</summary>
    public void Apply(BallPhysics physics)
    {
        physics.speed = speed;
        physics.speedCoefficient = speedCoefficient;
        physics.movingAnimationCurve = movingAnimationCurve;
        physics.bezieLayer = bezieLayer;
        physics.yOffsetCurve = yOffsetCurve;
        physics.yRotationCoefficient = yRotationCoefficient;
        physics.minXRotationCoefficient = minXRotationCoefficient;
        physics.maxXRotationCoefficient = maxXRotationCoefficient;
        physics.startBallOffset = startBallOffset;
    }

    /// <summary>Sets the placement values; call before the ball is created.</summary>
    public void Apply(Ball ball)
    {
        ball.startEulerAngles = startEulerAngles;
        ball.minStagesForFireTrail = minStagesForFireTrail;
    }

    /// <summary>Sets the ball's mass, drag, size and surface.</summary>
    public void Apply(Rigidbody body, SphereCollider collider)
    {
        body.Mass = mass;
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.ContinuousCollision = continuousCollision;
        collider.Radius = radius;
        collider.Friction = friction;
        collider.Bounciness = bounciness;
    }

    /// <summary>Gives a ground collider the surface the ball rolls on, on the layer that never stops the curve.</summary>
    public void ApplyGround(Collider ground)
    {
        ground.Friction = groundFriction;
        ground.Bounciness = groundBounciness;
        ground.GameObject.Layer = bezieLayer;
    }
}
