using System.Numerics;
using CurveKick.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JSolveMode = Jitter2.SolveMode;
using JWorld = Jitter2.World;

namespace CurveKick.Engine.Physics;

/// <summary>
/// The world's rigid-body simulation. Creates bodies and shapes as <see cref="Rigidbody"/>,
/// <see cref="Collider"/> and <see cref="CharacterJoint"/> components come and go, steps them each physics
/// step, moves transforms, raises contact and trigger callbacks on the main thread in a fixed order, and
/// answers ray, sphere-sweep and overlap queries.
/// </summary>
/// <remarks>
/// Layers are the objects' <see cref="GameObject.Layer"/> (0–31); a layer mask has bit n set for layer n.
/// Step order: transforms moved by the game are pushed into the bodies (teleports, kinematic moves),
/// accumulated forces are applied, the simulation steps, transforms take the bodies' poses, triggers are
/// checked, then OnCollisionEnter and OnTriggerEnter run, sorted by collider creation order.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Mask with every layer.</summary>
    public const int AllLayers = ~0;
    /// <summary>Layer that default-mask queries skip.</summary>
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private readonly World _world;
    private readonly JWorld _native;
    private readonly ContactFilter _filter;
    private readonly uint[] _layerMasks = new uint[32];
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _statics = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<CharacterJoint> _joints = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<Transform> _transformScratch = new();
    private readonly List<IDynamicTreeProxy> _proxyScratch = new();
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly List<Rigidbody> _pendingRebuilds = new();
    private int _batchDepth;
    private int _colliderIds;
    private int _colliderCount;
    private bool _disposed;

    internal PhysicsWorld(World world, PhysicsOptions? options)
    {
        _world = world;
        Options = options ?? new PhysicsOptions();
        _native = new JWorld
        {
            Gravity = Options.Gravity.ToJ(),
            SubstepCount = Math.Max(1, Options.SubstepCount),
            SolverIterations = (Math.Max(1, Options.SolverIterations), Math.Max(0, Options.RelaxationIterations)),
            SolveMode = Options.Deterministic ? JSolveMode.Deterministic : JSolveMode.Regular,
            AllowDeactivation = Options.AllowSleeping,
        };
        _filter = new ContactFilter(this);
        _native.BroadPhaseFilter = _filter;
        _native.NarrowPhaseFilter = _filter;
        Array.Fill(_layerMasks, uint.MaxValue);
        QueriesHitTriggers = Options.QueriesHitTriggers;
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    public PhysicsOptions Options { get; }

    /// <summary>Acceleration applied to bodies that use gravity.</summary>
    public Vector3 Gravity
    {
        get => _native.Gravity.ToN();
        set => _native.Gravity = value.ToJ();
    }

    /// <summary>Whether queries report trigger colliders when called with <see cref="QueryTriggers.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Number of simulated rigid bodies.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Number of colliders in the simulation (static, trigger and attached).</summary>
    public int ColliderCount => _colliderCount;

    /// <summary>Number of colliders without a rigid body.</summary>
    public int StaticColliderCount => _statics.Count;

    internal JWorld Native => _native;

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1u << layer2);
            _layerMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1u << layer2;
            _layerMasks[layer2] |= 1u << layer1;
        }
    }

    /// <summary>True when colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerMasks[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Mask of the layers that <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return unchecked((int)_layerMasks[layer]);
    }

    internal bool LayersCollide(int a, int b) => ((_layerMasks[a & 31] >> (b & 31)) & 1u) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers are 0 to 31.");
    }

    internal void ComponentEnabled(Component c)
    {
        if (_disposed) return;
        switch (c)
        {
            case Collider collider: AttachCollider(collider); break;
            case Rigidbody rb: CreateBody(rb); break;
            case CharacterJoint joint: AddJoint(joint); break;
        }
    }

    internal void ComponentDisabled(Component c)
    {
        if (_disposed) return;
        switch (c)
        {
            case Collider collider: DetachCollider(collider); break;
            case Rigidbody rb: RemoveBody(rb); break;
            case CharacterJoint joint: RemoveJoint(joint); break;
        }
    }

    internal void ComponentDestroyed(Component c) => ComponentDisabled(c);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _native.Dispose();
    }
}
