/*
 * Shared fixture for the physics tests. PhysicsScene owns a world with one scene, builds common
 * objects in it and advances it in exact physics steps; a ContactLog added to an object collects
 * its callbacks for later checks. Tests create objects, call Steps, then read results, and dispose
 * the fixture to dispose its world.
 */
using System.Numerics;
using CurveKick.Engine.Physics;

namespace CurveKick.Engine.Tests.Physics;

/// <summary>A world with one live scene and helpers to build physics objects in it.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Step = GameTime.DefaultFixedDeltaTime;

    public PhysicsScene(PhysicsOptions? options = null)
    {
        // Rethrowing lets an exception raised inside a component fail the test, and the fixed seed
        // keeps runs comparable.
        World = new World(new WorldOptions { RethrowExceptions = true, Seed = 1, Physics = options });
        World.Scenes.Create("test");
    }

    public World World { get; }
    public PhysicsWorld Physics => World.Physics;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Steps(int steps) => World.Run(steps, Step);

    /// <summary>
    /// The position is set before the caller adds components, so colliders and bodies start in
    /// place instead of being moved there afterwards.
    /// </summary>
    public GameObject Object(string name, Vector3 position, int layer = 0)
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = position;
        return go;
    }

    /// <summary>Static ground box whose top face is at y = 0.</summary>
    public BoxCollider Ground(float size = 40f)
    {
        // The box is 1 m thick, so its center lies half a meter down.
        var go = Object("ground", new Vector3(0, -0.5f, 0));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.2f, float mass = 0.45f, float bounciness = 0f, int layer = 0)
    {
        var go = Object("ball", position, layer);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.Bounciness = bounciness;
        return rb;
    }

    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var go = Object("box", position);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        go.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Records the physics callbacks its object receives.</summary>
internal sealed class ContactLog : Component
{
    /// <summary>
    /// Kept in order of arrival, which the ordering test relies on. Values are taken out during the
    /// callback rather than holding on to the Collision.
    /// </summary>
    public readonly List<(Collider Self, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)> Collisions = new();
    public readonly List<Collider> Triggers = new();

    protected internal override void OnCollisionEnter(Collision collision) =>
        Collisions.Add((collision.ThisCollider, collision.Collider, collision.Point, collision.Normal, collision.RelativeVelocity));

    protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
}
