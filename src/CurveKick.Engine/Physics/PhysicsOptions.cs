using System.Numerics;

namespace CurveKick.Engine.Physics;

/// <summary>Settings of the physics simulation, fixed when the world is created.</summary>
public sealed class PhysicsOptions
{
    /// <summary>Initial gravity; <see cref="PhysicsWorld.Gravity"/> changes it later.</summary>
    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);
    /// <summary>Solver sub-steps per physics step; more makes joints and stacks stiffer.</summary>
    public int SubstepCount { get; init; } = 4;
    /// <summary>Constraint solver iterations per sub-step.</summary>
    public int SolverIterations { get; init; } = 6;
    /// <summary>Velocity relaxation iterations per sub-step.</summary>
    public int RelaxationIterations { get; init; } = 4;
    /// <summary>Same inputs give the same trajectories bit for bit (slower solver ordering).</summary>
    public bool Deterministic { get; init; } = true;
    /// <summary>Steps on the physics library's worker threads; single-threaded is faster for small scenes.</summary>
    public bool MultiThreaded { get; init; }
    /// <summary>Lets bodies that come to rest sleep until something wakes them.</summary>
    public bool AllowSleeping { get; init; } = true;
    /// <summary>Whether queries report trigger colliders unless told otherwise.</summary>
    public bool QueriesHitTriggers { get; init; } = true;
}
