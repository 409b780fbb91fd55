namespace CurveKick.Engine.Physics;

/// <summary>Settings of the physics simulation.</summary>
public sealed class PhysicsOptions
{
    public System.Numerics.Vector3 Gravity { get; init; } = new(0, -9.81f, 0);
}

/// <summary>The world's rigid-body simulation. (Facade over the physics library.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;

    internal PhysicsWorld(World world, PhysicsOptions? options) { _world = world; Options = options ?? new PhysicsOptions(); }

    public PhysicsOptions Options { get; }

    internal void Step(float dt) { }
    internal void ComponentEnabled(Component c) { }
    internal void ComponentDisabled(Component c) { }
    internal void ComponentDestroyed(Component c) { }
    public void Dispose() { }
}
