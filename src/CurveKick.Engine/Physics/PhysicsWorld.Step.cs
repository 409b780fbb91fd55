/*
 * Advances the simulation by one step and turns the result into transforms and component
 * callbacks. Step runs its stages in a set order: moved transforms, move requests and forces go
 * into the Jitter bodies, the native step runs, poses come back, and only then do collision and
 * trigger hooks run. OnBeginCollide queues contacts as the engine reports them, while trigger
 * entries are found afterwards by querying the broad-phase tree. Both queues are sorted by
 * collider ids before dispatch, so hook order does not depend on the order of detection. Transform
 * versions and the Driven and Wrote flags on each Rigidbody carry state between stages.
 */
using System.Numerics;
using CurveKick.Engine.Physics.Internal;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CurveKick.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Static delegates capture nothing, so dispatch allocates no closure; they read their argument
    /// from the world's shared fields, which must be filled before Send is called.
    /// </summary>
    private static readonly Action<Component> CollisionCall = static c => c.OnCollisionEnter(c.World.Physics._collision);
    private static readonly Action<Component> TriggerCall = static c => c.OnTriggerEnter(c.World.Physics._triggerOther!);

    /// <summary>
    /// Guards the contact buffer and its count, because a multithreaded native step can report
    /// contacts from several threads.
    /// </summary>
    private readonly object _pendingGate = new();
    private PendingContact[] _contacts = new PendingContact[64];
    private int _contactCount;
    private PendingTrigger[] _triggerEntries = new PendingTrigger[32];
    private int _triggerEntryCount;
    /// <summary>
    /// Pair keys overlapping now and after the previous step. The two sets are swapped each step,
    /// so neither is allocated again.
    /// </summary>
    private HashSet<ulong> _overlaps = new();
    private HashSet<ulong> _previousOverlaps = new();
    /// <summary>
    /// One instance is refilled for each collision callback, so a handler that keeps the reference
    /// will see its values change.
    /// </summary>
    private readonly Collision _collision = new();
    private Collider? _triggerOther;
    /// <summary>
    /// Step length for which damping was last applied. It starts at 0, so the first step sets the
    /// damping of every listed body.
    /// </summary>
    private float _dampingStep;
    /// <summary>
    /// Makes the next KeepDepthOrder look up every ParentBody again, even where the parent and
    /// depth are unchanged.
    /// </summary>
    private bool _parentsDirty;

    /// <summary>One physics step of <paramref name="dt"/> seconds (called by the world's fixed step).</summary>
    internal void Step(float dt)
    {
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // steps; Drive divides by dt.
        if (_disposed || !(dt > 0f)) return;
        FlushRebuilds(); // a step taken from inside an activation still sees whole bodies
        PushTransforms(dt);
        _native.Step(dt, Options.MultiThreaded);
        PullTransforms();
        FindTriggerEntries();
        DispatchContacts();
        DispatchTriggers();
    }

    // ----- before the step -----

    private void PushTransforms(float dt)
    {
        // Damping per step depends on the step length: a drag of 0.5 over 0.02 s divides velocity
        // by 1.01. Bodies therefore need updating only when dt changes.
        if (dt != _dampingStep)
        {
            _dampingStep = dt;
            foreach (var rb in _bodies) ApplyDamping(rb);
        }

        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var t = c.Transform;
            int version = t.Version;
            if (version == c.TransformVersion) continue;
            c.TransformVersion = version;
            // StaticBody is read after the rebuild, so the pose below goes to the body that is
            // current by then.
            if (t.LossyScale != c.BuiltScale) RebuildStatic(c);
            var body = c.StaticBody!;
            var p = t.Position.ToJ();
            var q = t.Rotation.ToJ();
            // A version can change while the pose stays equal, and then the body is left
            // untouched.
            if (!Same(body.Position, p)) body.Position = p;
            if (!Same(body.Orientation, q)) body.Orientation = q;
        }

        if (_jointsDirty) BuildJoints();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            int version = t.Version;
            // PullTransforms stores the version after its own write, so a difference here means
            // that something else moved the transform since, not the simulation.
            bool moved = version != rb.TransformVersion;
            if (moved)
            {
                rb.TransformVersion = version;
                if (ScaleChanged(rb)) RebuildCompound(rb);
            }

            if (rb.IsKinematic)
            {
                if (!moved && !rb.HasMovePosition && !rb.HasMoveRotation) continue;
                // An explicit target wins, then a changed transform, then the body's present pose.
                // A call to MoveRotation alone thus turns the body and holds its position.
                var target = rb.HasMovePosition ? rb.MoveTargetPosition : moved ? t.Position : ObjectPosition(rb, body);
                var targetRotation = rb.HasMoveRotation ? rb.MoveTargetRotation : moved ? t.Rotation : body.Orientation.ToN();
                Drive(rb, body, target, targetRotation, dt);
            }
            else
            {
                // The transform's teleport comes first, so a request that sets only position or
                // only rotation takes the other half from the pose just written.
                if (moved) MoveBody(rb, body, t.Position, t.Rotation);
                if (rb.HasMovePosition || rb.HasMoveRotation)
                {
                    var target = rb.HasMovePosition ? rb.MoveTargetPosition : ObjectPosition(rb, body);
                    var targetRotation = rb.HasMoveRotation ? rb.MoveTargetRotation : body.Orientation.ToN();
                    MoveBody(rb, body, target, targetRotation);
                    rb.HasMovePosition = rb.HasMoveRotation = false;
                }
                if (rb.HasForces) ApplyForces(rb, body, dt);
            }
        }
    }

    private static bool ScaleChanged(Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
            if (c.Transform.LossyScale != c.BuiltScale) return true;
        return false;
    }

    /// <summary>
    /// The body's position is its center of mass, while the transform holds the object's origin.
    /// With Com (0,1,0) and the body at (0,5,0), the object is at (0,4,0) unrotated, but at (0,6,0)
    /// when turned 180° about X.
    /// </summary>
    private static Vector3 ObjectPosition(Rigidbody rb, JBody body) =>
        body.Position.ToN() - Vector3.Transform(rb.Com, body.Orientation.ToN());

    /// <summary>
    /// Inverse of ObjectPosition. Velocities are kept, and the body is woken so that it is
    /// simulated at its new place.
    /// </summary>
    private static void MoveBody(Rigidbody rb, JBody body, Vector3 position, Quaternion rotation)
    {
        body.Position = (position + Vector3.Transform(rb.Com, rotation)).ToJ();
        body.Orientation = rotation.ToJ();
        body.SetActivationState(true);
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the target pose over this step.</summary>
    private static void Drive(Rigidbody rb, JBody body, Vector3 position, Quaternion rotation, float dt)
    {
        float inv = 1f / dt;
        var targetCenter = position + Vector3.Transform(rb.Com, rotation);
        var velocity = (targetCenter - body.Position.ToN()) * inv;
        // The turn in world axes that takes the current orientation to the target.
        var delta = rotation * Quaternion.Conjugate(body.Orientation.ToN());
        // A quaternion and its negation are the same rotation; a non-negative W picks the turn of
        // at most 180°.
        if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        // Dividing by sinHalf normalizes the axis, and the guard avoids dividing by zero when
        // there is no turn. A 90° turn about Y has sinHalf and W of about 0.707, so the angle is
        // 1.571 rad, or 78.5 rad/s over 0.02 s.
        var angular = sinHalf < 1e-9f ? Vector3.Zero : axis * (2f * MathF.Atan2(sinHalf, delta.W) / sinHalf * inv);
        body.Velocity = velocity.ToJ();
        body.AngularVelocity = angular.ToJ();
        // The exact target is kept so that PullTransforms can write it to the transform instead of
        // the integrated pose.
        rb.Driven = true;
        rb.DrivenPosition = position;
        rb.DrivenRotation = rotation;
    }

    private static void ApplyForces(Rigidbody rb, JBody body, float dt)
    {
        // Only ForceSum is divided by mass. With mass 2, force 10, acceleration 1 and dt 0.02, the
        // change is (5 + 1) · 0.02 = 0.12.
        var dv = (rb.ForceSum / rb.Mass + rb.AccelerationSum) * dt;
        var torque = rb.TorqueSum.ToJ();
        // Torque passes through the world-space inverse inertia; angular acceleration is added
        // directly, whatever the body's shape.
        var dw = JVector.Transform(in torque, in body.Data.InverseInertiaWorld).ToN() * dt + rb.AngularAccelerationSum * dt;
        // Sums are cleared before the early return, so each force acts for one step, and forces
        // that cancel out do not wake a sleeping body.
        rb.ForceSum = rb.TorqueSum = rb.AccelerationSum = rb.AngularAccelerationSum = Vector3.Zero;
        rb.HasForces = false;
        if (dv == Vector3.Zero && dw == Vector3.Zero) return;
        body.SetActivationState(true);
        body.Velocity = body.Velocity + dv.ToJ();
        body.AngularVelocity = body.AngularVelocity + dw.ToJ();
    }

    // ----- after the step -----

    private void PullTransforms()
    {
        KeepDepthOrder();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            // Depth order means the parent has already been handled, so Wrote holds this step's
            // value and not the last one.
            bool parentMoved = rb.ParentBody is { Wrote: true };
            bool wrote = false;
            if (parentMoved && rb.IsKinematic && !rb.HasMovePosition && !rb.HasMoveRotation)
            {
                // A kinematic child rides on its moving parent: its transform went along, and the next
                // step drives its body there, so it pushes what it meets on the way.
                if (rb.Driven)
                {
                    // Replaces the velocity used for the drive with the one the game set through
                    // Velocity.
                    body.Velocity = rb.KinematicVelocity.ToJ();
                    body.AngularVelocity = rb.KinematicAngularVelocity.ToJ();
                    rb.Driven = false;
                }
                // Passes the movement on to this body's own children. TransformVersion is
                // deliberately not stored, so the next PushTransforms sees the transform as moved
                // and drives the body to it.
                rb.Wrote = true;
                continue;
            }
            if (rb.Driven)
            {
                // The move reached its target: put the transform exactly there and stop the body.
                t.SetPositionAndRotation(rb.DrivenPosition, rb.DrivenRotation);
                body.Velocity = rb.KinematicVelocity.ToJ();
                body.AngularVelocity = rb.KinematicAngularVelocity.ToJ();
                rb.Driven = false;
                // Move requests of a kinematic body last until its drive is done; for a dynamic
                // body PushTransforms clears them.
                rb.HasMovePosition = rb.HasMoveRotation = false;
                wrote = true;
            }
            else if (parentMoved || (!rb.IsKinematic && body.IsActive))
            {
                // A sleeping body gets here only when its parent moved: the parent's write dragged
                // the child's transform along, so the body's own pose is restored.
                var q = body.Orientation.ToN();
                t.SetPositionAndRotation(body.Position.ToN() - Vector3.Transform(rb.Com, q), q);
                wrote = true;
            }
            rb.Wrote = wrote;
            // Read after the write above, so that the next step does not take it for a teleport.
            rb.TransformVersion = t.Version;
        }
    }

    /// <summary>Parents are written before their children so that a child body keeps its own world pose.</summary>
    private void KeepDepthOrder()
    {
        bool sorted = true;
        bool refresh = _parentsDirty;
        _parentsDirty = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            if (refresh || !ReferenceEquals(t.Parent, rb.CachedParent) || DepthOf(t) != rb.Depth)
            {
                rb.CachedParent = t.Parent;
                rb.Depth = DepthOf(t);
                rb.ParentBody = FindParentBody(rb);
            }
            // Comparing neighbours is enough to detect disorder: depths 0, 1, 0 clear the flag at
            // the third body and are sorted to 0, 0, 1.
            if (i > 0 && _bodies[i - 1].Depth > rb.Depth) sorted = false;
        }
        if (sorted) return;
        // Stable insertion sort: creation order is kept within a depth.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > rb.Depth) { _bodies[j + 1] = _bodies[j]; j--; }
            _bodies[j + 1] = rb;
        }
    }

    // ----- contacts -----

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Held for the whole method so that the duplicate check and the append are one operation.
        lock (_pendingGate)
        {
            // Raised by both bodies of a pair when both are simulated.
            for (int i = 0; i < _contactCount; i++)
                if (ReferenceEquals(_contacts[i].Arbiter, arbiter)) return;

            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            ref var data = ref arbiter.Handle.Data;
            // Each body is searched for either id of the key, so it does not matter which id
            // belongs to which body. The contact is dropped if either shape has no collider.
            if (FindShape(b1, data.Key.Key1, data.Key.Key2) is not IColliderShape s1 ||
                FindShape(b2, data.Key.Key1, data.Key.Key2) is not IColliderShape s2) return;

            // Each mask bit marks a contact slot in use. The first used slot stands for the whole
            // contact, so a pair reports a single point.
            uint mask = data.UsageMask;
            ContactData.Contact contact = (mask & ContactData.MaskContact0) != 0 ? data.Contact0
                : (mask & ContactData.MaskContact1) != 0 ? data.Contact1
                : (mask & ContactData.MaskContact2) != 0 ? data.Contact2
                : (mask & ContactData.MaskContact3) != 0 ? data.Contact3
                : data.Contact0;
            var r1 = contact.RelativePosition1;
            var r2 = contact.RelativePosition2;
            var p1 = b1.Position + r1;
            var p2 = b2.Position + r2;
            var point = (p1.ToN() + p2.ToN()) * 0.5f;
            var normal = contact.Normal.ToN();
            // Stored now because the hooks run after the step, when the bodies may have other
            // velocities.
            var v1 = PointVelocity(b1, r1);
            var v2 = PointVelocity(b2, r2);

            if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contacts.Length * 2);
            // The ref must be taken after the resize, which replaces the array.
            ref var p = ref _contacts[_contactCount++];
            p.Arbiter = arbiter;
            // The lower id becomes A, giving SortContacts one form per pair. Swapping sides also
            // flips the normal and exchanges the velocities.
            if (s1.Collider.Id <= s2.Collider.Id)
            {
                p.A = s1.Collider; p.B = s2.Collider; p.Normal = normal; p.VelocityA = v1; p.VelocityB = v2;
            }
            else
            {
                p.A = s2.Collider; p.B = s1.Collider; p.Normal = -normal; p.VelocityA = v2; p.VelocityB = v1;
            }
            p.Point = point;
        }
    }

    private static RigidBodyShape? FindShape(JBody body, ulong id1, ulong id2)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (s.ShapeId == id1 || s.ShapeId == id2) return s;
        }
        return null;
    }

    /// <summary>
    /// Linear velocity plus spin × arm, where arm runs from the center of mass to the point.
    /// </summary>
    private static Vector3 PointVelocity(JBody body, JVector arm)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        var w = body.AngularVelocity;
        return (body.Velocity + JVector.Cross(in w, in arm)).ToN();
    }

    private void DispatchContacts()
    {
        int n = _contactCount;
        if (n == 0) return;
        SortContacts(n);
        var collision = _collision;
        for (int i = 0; i < n; i++)
        {
            var p = _contacts[i];
            if (p.A.Registered && p.B.Registered)
            {
                collision.ThisCollider = p.A;
                collision.Collider = p.B;
                collision.Point = p.Point;
                // Each side gets the normal with opposite sign and the other's velocity minus its
                // own. If A moves at (3,0,0) into a resting B, A receives (-3,0,0) and B receives
                // (3,0,0).
                collision.Normal = -p.Normal;
                collision.RelativeVelocity = p.VelocityB - p.VelocityA;
                Send(p.A, CollisionCall);
            }
            // Checked again because a hook on the first side may have removed either collider.
            if (p.A.Registered && p.B.Registered)
            {
                collision.ThisCollider = p.B;
                collision.Collider = p.A;
                collision.Point = p.Point;
                collision.Normal = p.Normal;
                collision.RelativeVelocity = p.VelocityA - p.VelocityB;
                Send(p.B, CollisionCall);
            }
        }
        // Drops the references to arbiters and colliders, which the reused buffer would otherwise
        // keep alive.
        Array.Clear(_contacts, 0, n);
        _contactCount = 0;
    }

    private void SortContacts(int n)
    {
        for (int i = 1; i < n; i++)
        {
            var item = _contacts[i];
            int j = i - 1;
            while (j >= 0 && Before(item.A.Id, item.B.Id, _contacts[j].A.Id, _contacts[j].B.Id)) { _contacts[j + 1] = _contacts[j]; j--; }
            _contacts[j + 1] = item;
        }
    }

    /// <summary>
    /// Orders by the lower id, then the higher: (2,9), (3,4), (3,7).
    /// </summary>
    private static bool Before(int a1, int b1, int a2, int b2) => a1 < a2 || (a1 == a2 && b1 < b2);

    /// <summary>Calls a hook on the collider's object and, for a child of a compound body, on the body's object.</summary>
    private void Send(Collider c, Action<Component> call)
    {
        var go = c.GameObject;
        SendTo(go, call);
        var owner = c.Owner;
        if (owner != null && !ReferenceEquals(owner.GameObject, go)) SendTo(owner.GameObject, call);
    }

    private void SendTo(GameObject go, Action<Component> call)
    {
        if (!go.ActiveInHierarchy) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            // Tested right before each call, since an earlier hook in the loop may have disabled
            // this component.
            if (comp.IsActiveAndEnabled) _world.Guard(comp, call);
        }
    }

    // ----- triggers -----

    /// <summary>Finds colliders overlapping a trigger that did not overlap it after the previous step.</summary>
    private void FindTriggerEntries()
    {
        (_overlaps, _previousOverlaps) = (_previousOverlaps, _overlaps);
        // After the swap this set holds pairs from two steps ago. Clearing comes before the early
        // return, so old overlaps are forgotten even when no triggers remain.
        _overlaps.Clear();
        if (_triggers.Count == 0) return;
        var tree = _native.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var shape = trigger.Proxy;
            var body = trigger.Body;
            if (shape == null || body == null) continue;
            var box = shape.WorldBoundingBox;
            _proxyScratch.Clear();
            var sink = new ProxySink(_proxyScratch);
            // Yields candidates by bounding box only; Overlaps below makes the exact shape test.
            tree.Query(ref sink, in box);
            for (int k = 0; k < _proxyScratch.Count; k++)
            {
                if (_proxyScratch[k] is not IColliderShape candidate) continue;
                var other = candidate.Collider;
                if (ReferenceEquals(other, trigger) || !other.Registered) continue;
                var otherShape = other.Proxy;
                var otherBody = other.Body;
                // Parts of the same body never enter each other.
                if (otherShape == null || otherBody == null || ReferenceEquals(otherBody, body)) continue;
                // At least one of the two must belong to a Rigidbody.
                if (trigger.Owner == null && other.Owner == null) continue;
                if (!LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer)) continue;
                ulong key = PairKey(trigger.Id, other.Id);
                // Two triggers find each other from both sides; the symmetric key lets the pair
                // count once.
                if (_overlaps.Contains(key)) continue;
                if (!Overlaps(shape, body, otherShape, otherBody)) continue;
                _overlaps.Add(key);
                // A continuing overlap is still recorded above, so that it stays known next step,
                // but it raises no new entry.
                if (_previousOverlaps.Contains(key)) continue;
                if (_triggerEntryCount == _triggerEntries.Length) Array.Resize(ref _triggerEntries, _triggerEntries.Length * 2);
                _triggerEntries[_triggerEntryCount++] = new PendingTrigger { Trigger = trigger, Other = other, Key = key };
            }
        }
        _proxyScratch.Clear();
    }

    /// <summary>
    /// Puts the smaller id in the high half, so (3,7) and (7,3) both give 3 · 2^32 + 7 =
    /// 12884901895. Sorting by key then orders by lower id first.
    /// </summary>
    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    private static bool Overlaps(RigidBodyShape a, JBody bodyA, RigidBodyShape b, JBody bodyB)
    {
        var qa = bodyA.Orientation;
        var qb = bodyB.Orientation;
        var pa = bodyA.Position;
        var pb = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    private void DispatchTriggers()
    {
        int n = _triggerEntryCount;
        if (n == 0) return;
        for (int i = 1; i < n; i++)
        {
            var item = _triggerEntries[i];
            int j = i - 1;
            while (j >= 0 && _triggerEntries[j].Key > item.Key) { _triggerEntries[j + 1] = _triggerEntries[j]; j--; }
            _triggerEntries[j + 1] = item;
        }
        for (int i = 0; i < n; i++)
        {
            var e = _triggerEntries[i];
            if (e.Trigger.Registered && e.Other.Registered)
            {
                _triggerOther = e.Other;
                Send(e.Trigger, TriggerCall);
            }
            // Repeats the check because the trigger's hook may have removed either collider.
            if (e.Trigger.Registered && e.Other.Registered)
            {
                _triggerOther = e.Trigger;
                Send(e.Other, TriggerCall);
            }
        }
        // Releases the last collider; the field has a value only while trigger hooks run.
        _triggerOther = null;
        Array.Clear(_triggerEntries, 0, n);
        _triggerEntryCount = 0;
    }

    /// <summary>
    /// Exact comparison without tolerance, so even the smallest move reaches the body. A negated
    /// quaternion counts as different, which costs only one extra assignment.
    /// </summary>
    private static bool Same(JVector a, JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
    private static bool Same(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
}
