/*
 * Keeps the native Jitter bodies in step with the game's Collider and Rigidbody components. A
 * registered collider is bound either to the nearest active rigid body at or above it, as one
 * shape of a compound, or to a static body of its own. Creating or removing a rigid body hands
 * colliders over between these two states, and each change to a body's collider list ends in
 * RequestRebuild, which rebuilds at once or waits for the open batch to end. A native body's
 * position is its center of mass, not the transform's origin, so code that moves a body goes
 * through the stored Com.
 */
using System.Numerics;
using CurveKick.Engine.Physics.Internal;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CurveKick.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ----- colliders -----

    private void AttachCollider(Collider c)
    {
        // The flag alone does not end the call: the proxy must also name this very collider. State
        // that points at another collider is reset and registered afresh.
        if (c.Registered && c.Proxy is IColliderShape s && ReferenceEquals(s.Collider, c)) return;
        c.ResetSimulationState();
        c.Registered = true;
        // Ids rise in order of registration, and the queries sort by them.
        c.Id = ++_colliderIds;
        _colliderCount++;
        if (c.IsTrigger) _triggers.Add(c);
        Bind(c);
    }

    private void DetachCollider(Collider c)
    {
        if (!c.Registered) return;
        // Runs while the owner or static body is still known, since those references decide what
        // has to be undone.
        Unbind(c, rebuildOwner: true);
        c.Registered = false;
        _colliderCount--;
        _triggers.Remove(c);
    }

    /// <summary>Puts a registered collider on its rigid body, or on a static body of its own.</summary>
    private void Bind(Collider c)
    {
        var rb = FindOwner(c);
        if (rb == null) { CreateStatic(c); return; }
        // Creating the body gathers the collider when its rigid body comes later in the activation order.
        if (!rb.HasBody) CreateBody(rb);
        // CreateBody may already have collected this collider; adding it again would put its shape
        // and volume into the compound twice.
        if (ReferenceEquals(c.Owner, rb)) return;
        c.Owner = rb;
        rb.Colliders.Add(c);
        RequestRebuild(rb);
    }

    /// <summary>
    /// Undoes whichever binding the collider has and does nothing if it has none. With rebuildOwner
    /// the former body is rebuilt without the shape, which also corrects its mass and center.
    /// </summary>
    private void Unbind(Collider c, bool rebuildOwner)
    {
        if (c.Owner is { } owner)
        {
            owner.Colliders.Remove(c);
            c.Owner = null;
            c.Proxy = null;
            if (rebuildOwner && owner.HasBody) RequestRebuild(owner);
        }
        else if (c.StaticBody is { } body)
        {
            // The contacts are read from the body, so neighbours are woken before it is removed.
            WakeTouching(body);
            _native.Remove(body);
            c.StaticBody = null;
            c.Proxy = null;
            _statics.Remove(c);
        }
    }

    /// <summary>The nearest enabled rigid body on the collider's object or its parents.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            // The walk starts at the collider's own object. A body marked Removing is passed over,
            // so RemoveBody can rebind its colliders without getting the same body back.
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.Removing && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>
    /// Builds a body at the transform's pose with the scale baked into the shape: a center of (1,
    /// 0, 0) under a scale of 2 puts the shape 2 units along the body's x axis. BuiltScale and
    /// TransformVersion record what it was built from.
    /// </summary>
    private void CreateStatic(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var body = _native.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        var proxy = c.CreateProxy(c.GetDims(scale), c.Center * scale, c.AxisRotation);
        body.AddShape(proxy, MassInertiaUpdateMode.Preserve);
        body.Friction = c.Friction;
        body.Restitution = c.Bounciness;
        c.Proxy = proxy;
        c.StaticBody = body;
        c.BuiltScale = scale;
        c.TransformVersion = t.Version;
        // The body carries this one collider's friction and bounciness, so contacts need no values
        // of their own.
        c.MaterialOverride = false;
        _statics.Add(c);
    }

    /// <summary>
    /// Swaps the shape on the existing body and leaves its pose alone. The collider must have a
    /// static body.
    /// </summary>
    private void RebuildStatic(Collider c)
    {
        var body = c.StaticBody!;
        var scale = c.Transform.LossyScale;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var proxy = c.CreateProxy(c.GetDims(scale), c.Center * scale, c.AxisRotation);
        body.AddShape(proxy, MassInertiaUpdateMode.Preserve);
        c.Proxy = proxy;
        c.BuiltScale = scale;
    }

    internal void ColliderChanged(Collider c)
    {
        // The old trigger setting is not passed in, so the list itself tells whether the collider
        // has to be added or taken out.
        bool listed = _triggers.Contains(c);
        if (c.IsTrigger && !listed) _triggers.Add(c);
        else if (!c.IsTrigger && listed) _triggers.Remove(c);
        // A compound is rebuilt whole, because one collider's size or trigger setting shifts the
        // center of mass that every shape offset is measured from.
        if (c.Owner is { } rb && rb.HasBody) RequestRebuild(rb);
        else if (c.StaticBody != null) RebuildStatic(c);
    }

    /// <summary>
    /// Friction and bounciness do not affect shapes or mass, so values are rewritten without a
    /// rebuild. On a compound the maximum is taken again over all colliders, as the changed one may
    /// have held it.
    /// </summary>
    internal void MaterialChanged(Collider c)
    {
        if (c.Owner is { } rb && rb.HasBody) UpdateMaterial(rb);
        else if (c.StaticBody is { } body)
        {
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
        }
    }

    // ----- rigid bodies -----

    private void CreateBody(Rigidbody rb)
    {
        if (rb.HasBody) return;
        rb.ResetSimulationState();
        var t = rb.Transform;
        var body = _native.CreateRigidBody();
        body.Tag = rb;
        // Set before the Apply calls below, which reach the native body through rb.Body.
        rb.Body = body;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.BeginCollide += _onBeginCollide;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyDamping(rb);
        ApplyMotionAxes(rb);
        InsertByDepth(rb);
        _parentsDirty = true;

        // Take over the colliders below that now belong to this body rather than to a static body or a parent.
        _colliderScratch.Clear();
        CollectRegisteredColliders(rb.GameObject, _colliderScratch);
        foreach (var c in _colliderScratch)
        {
            // The collected list covers the whole subtree, so colliders that belong to a nearer
            // rigid body further down are left with it.
            if (!ReferenceEquals(FindOwner(c), rb)) continue;
            // A former owner is rebuilt too, or it would keep the shape and the mass it has just
            // lost.
            Unbind(c, rebuildOwner: true);
            c.Owner = rb;
            rb.Colliders.Add(c);
        }
        _colliderScratch.Clear();
        // Asked for even without colliders, because the rebuild also sets the mass, default
        // material and pose.
        RequestRebuild(rb);

        if (!rb.IsKinematic)
        {
            body.Velocity = rb.InitialVelocity.ToJ();
            body.AngularVelocity = rb.InitialAngularVelocity.ToJ();
        }
        rb.TransformVersion = t.Version;
        // Joints waiting for this body get another try at the next build.
        if (_joints.Count > 0) _jointsDirty = true;
    }

    /// <summary>
    /// Appends the registered colliders of root and everything below it, level by level: a root
    /// with children A and B, where A has child C, is visited as root, A, B, C. Nested rigid bodies
    /// do not stop the walk.
    /// </summary>
    private void CollectRegisteredColliders(GameObject root, List<Collider> into)
    {
        _transformScratch.Clear();
        _transformScratch.Add(root.Transform);
        // The list grows while it is read, so the loop goes by index and checks Count anew each
        // round; a foreach would throw.
        for (int i = 0; i < _transformScratch.Count; i++)
        {
            var t = _transformScratch[i];
            foreach (var comp in t.GameObject.ComponentList)
                if (comp is Collider c && c.Registered) into.Add(c);
            _transformScratch.AddRange(t.ChildList);
        }
        _transformScratch.Clear();
    }

    private void RemoveBody(Rigidbody rb)
    {
        if (!rb.HasBody) return;
        var body = rb.Body!;
        // Makes FindOwner skip this body until its colliders have been rebound.
        rb.Removing = true;
        WakeTouching(body);
        // Takes the constraints out while both of their bodies still exist, and marks the joints
        // for a later rebuild.
        ForgetJointsOf(rb);
        if (rb.NoCollide != null)
        {
            // The no-collide lists are kept on both sides, so the partners must drop this body as
            // well.
            foreach (var other in rb.NoCollide) other.NoCollide?.Remove(rb);
            rb.NoCollide = null;
        }

        _colliderScratch.Clear();
        _colliderScratch.AddRange(rb.Colliders);
        // The whole body is going, so the colliders are cut loose directly instead of through
        // Unbind, which would ask for a rebuild each time.
        foreach (var c in _colliderScratch) { c.Owner = null; c.Proxy = null; }
        rb.Colliders.Clear();

        body.BeginCollide -= _onBeginCollide;
        _native.Remove(body);
        rb.Body = null;
        _bodies.Remove(rb);
        _parentsDirty = true;

        // Colliders that stay in the scene fall back to a parent body or become static.
        var orphans = _colliderScratch.ToArray();
        // Bind can reach CreateBody, which fills this same scratch list; that is why the loop
        // below runs over a copy.
        _colliderScratch.Clear();
        foreach (var c in orphans)
            if (c.Registered && c.IsActiveAndEnabled) Bind(c);
        rb.Removing = false;
    }

    /// <summary>
    /// Keeps _bodies sorted by depth, so a parent comes before the bodies below it. Equal depths
    /// stay in order of insertion: with depths 0, 1, 1, 2 a new body of depth 1 goes to index 3.
    /// </summary>
    private void InsertByDepth(Rigidbody rb)
    {
        rb.Depth = DepthOf(rb.Transform);
        rb.CachedParent = rb.Transform.Parent;
        rb.ParentBody = FindParentBody(rb);
        int i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > rb.Depth) i--;
        _bodies.Insert(i, rb);
    }

    /// <summary>
    /// Counts transforms above t, with or without a rigid body; a root has depth 0.
    /// </summary>
    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>
    /// Unlike FindOwner this starts at the parent and asks for an existing native body, so rigid
    /// bodies without one are skipped over.
    /// </summary>
    private static Rigidbody? FindParentBody(Rigidbody rb)
    {
        for (var p = rb.Transform.Parent; p != null; p = p.Parent)
        {
            var other = p.GameObject.GetComponent<Rigidbody>();
            if (other != null && other.HasBody) return other;
        }
        return null;
    }

    /// <summary>
    /// Holds shape rebuilds back until <see cref="EndBatch"/>: while a hierarchy wakes, each body gets
    /// its colliders one by one, and rebuilding it once at the end gives the same shapes, mass and pose.
    /// Batches nest; queries made inside one see every body rebuilt first.
    /// </summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        // Only the outermost end of nested batches flushes. An end without a matching begin does
        // nothing and does not push the depth below zero.
        if (_batchDepth > 0 && --_batchDepth == 0) FlushRebuilds();
    }

    private void RequestRebuild(Rigidbody rb)
    {
        if (_batchDepth == 0) { RebuildCompound(rb); return; }
        // The flag keeps a body in the list once, however many of its colliders change during the
        // batch.
        if (rb.RebuildPending) return;
        rb.RebuildPending = true;
        _pendingRebuilds.Add(rb);
    }

    /// <summary>Rebuilds the bodies held back by the current batch, in the order they were first asked for.</summary>
    private void FlushRebuilds()
    {
        if (_pendingRebuilds.Count == 0) return;
        // After disposal the native bodies must not be touched, so the requests are dropped.
        if (_disposed) { _pendingRebuilds.Clear(); return; }
        // Rebuilding adds no requests of its own, but stay safe should one come in.
        for (int i = 0; i < _pendingRebuilds.Count; i++)
        {
            var rb = _pendingRebuilds[i];
            if (!rb.RebuildPending) continue;
            rb.RebuildPending = false;
            // A body may have been removed since it asked, which leaves nothing to rebuild.
            if (rb.HasBody && !rb.Removing) RebuildCompound(rb, poseFirst: true);
        }
        _pendingRebuilds.Clear();
    }

    /// <summary>
    /// Rebuilds a body's shapes from its colliders: places each one relative to the body, moves the body's
    /// origin to the solid colliders' center of mass, and sets mass, inertia and material.
    /// </summary>
    /// <remarks>
    /// With <paramref name="poseFirst"/> the body takes its new pose before its shapes are added, so the
    /// broad phase places each shape once instead of inserting it and moving it again; the result is the same.
    /// </remarks>
    private void RebuildCompound(Rigidbody rb, bool poseFirst = false)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var origin = t.Position;
        var rotation = t.Rotation;
        // For a unit quaternion the conjugate is the inverse, and it turns world offsets into the
        // body's frame.
        var inverse = Quaternion.Conjugate(rotation);

        float volume = 0f;
        var weighted = Vector3.Zero;
        var cols = rb.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            var ct = c.Transform;
            var scale = ct.LossyScale;
            var crot = ct.Rotation;
            var center = ct.Position + Vector3.Transform(c.Center * scale, crot);
            // Measured from the transform's origin; the center of mass is subtracted later, once
            // all colliders have been counted.
            c.BodyOffset = Vector3.Transform(center - origin, inverse);
            c.BodyRotation = Quaternion.Normalize(inverse * crot * c.AxisRotation);
            c.BuiltScale = scale;
            // Triggers still get a pose and a shape, but add nothing to the center of mass.
            if (c.IsTrigger) continue;
            float v = c.GetDims(scale).Volume;
            volume += v;
            weighted += c.BodyOffset * v;
        }
        // Volume-weighted mean: volumes 1 and 3 at x = 0 and x = 4 give (0 + 12) / 4 = 3. With no
        // solid volume the center stays at the transform's origin.
        var com = volume > 0f ? weighted / volume : Vector3.Zero;

        // Contacts with the old shapes go away: whatever rested on them has to notice.
        WakeTouching(body);
        if (body.MotionType != MotionType.Static) body.SetActivationState(true);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        rb.Com = com;
        if (poseFirst) SetBodyPose(body, origin, rotation, com);
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            // Shape offsets are relative to the native body's position, which is the center of
            // mass.
            var proxy = c.CreateProxy(c.GetDims(c.BuiltScale), c.BodyOffset - com, c.BodyRotation);
            c.Proxy = proxy;
            body.AddShape(proxy, MassInertiaUpdateMode.Preserve);
        }
        if (!poseFirst) SetBodyPose(body, origin, rotation, com);
        // Comes after the shapes are made, because the mass is summed from the new proxies.
        UpdateMass(rb);
        UpdateMaterial(rb);
    }

    /// <summary>
    /// Places the native body at the center of mass in world space: an unrotated object at (0, 1,
    /// 0) with com (0, 0.5, 0) gives a body at (0, 1.5, 0).
    /// </summary>
    private static void SetBodyPose(JBody body, Vector3 origin, Quaternion rotation, Vector3 com)
    {
        body.Position = (origin + Vector3.Transform(com, rotation)).ToJ();
        body.Orientation = rotation.ToJ();
    }

    /// <summary>
    /// Sums the solid shapes' own masses and inertias, then scales the inertia so that it fits
    /// rb.Mass: shape masses 2 and 6 with a set mass of 4 scale it by 0.5.
    /// </summary>
    private static void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body!;
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0f;
        foreach (var c in rb.Colliders)
        {
            // During a batch a newly bound collider can still be without a proxy; the pending
            // rebuild counts it later.
            if (c.IsTrigger || c.Proxy == null) continue;
            c.Proxy.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia = JSymmetricMatrix.Add(in inertia, in shapeInertia);
            unitMass += shapeMass;
        }
        float mass = rb.Mass;
        // Guards the division. The fallback is a solid ball's 2/5·m·r², which for r = 0.5 is 0.1·m
        // on each axis.
        if (unitMass > 1e-12f)
            inertia = JSymmetricMatrix.Multiply(in inertia, mass / unitMass);
        else
            // No solid shape: treat the body as a ball of half a unit radius.
            inertia = JSymmetricMatrix.CreateScale(0.1f * mass, 0.1f * mass, 0.1f * mass);
        body.SetMassInertia(in inertia, mass);
    }

    /// <summary>Body friction and bounciness are the largest of its solid colliders; colliders with other values get per-contact values.</summary>
    private static void UpdateMaterial(Rigidbody rb)
    {
        var body = rb.Body!;
        // Below any valid value, so a friction still negative after the loop means there was no
        // solid collider.
        float friction = -1f, bounciness = -1f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            friction = MathF.Max(friction, c.Friction);
            bounciness = MathF.Max(bounciness, c.Bounciness);
        }
        if (friction < 0f) { friction = 0.6f; bounciness = 0f; }
        body.Friction = friction;
        body.Restitution = bounciness;
        // The exact comparison works because the maximum is one of the inputs. Frictions 0.2 and
        // 0.8 give the body 0.8, and the first collider is marked for per-contact values.
        foreach (var c in rb.Colliders)
            c.MaterialOverride = !c.IsTrigger && (c.Friction != friction || c.Bounciness != bounciness);
    }

    internal void ApplyPairMaterial(RigidBodyShape a, RigidBodyShape b, Collider ca, Collider cb)
    {
        // The pair's contact cache is keyed by the shape ids in ascending order.
        if (a.ShapeId > b.ShapeId) { (a, b) = (b, a); }
        _native.GetOrCreateArbiter(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, out var arbiter);
        ref var data = ref arbiter.Handle.Data;
        // Written through a ref into the contact data itself. The colliders need not follow the
        // swap above, as the larger of two values does not depend on their order.
        data.Friction = MathF.Max(ca.Friction, cb.Friction);
        data.Restitution = MathF.Max(ca.Bounciness, cb.Bounciness);
    }

    /// <summary>
    /// Needs an existing body. The center of mass depends on volumes, not on the set mass, so no
    /// rebuild follows.
    /// </summary>
    internal void MassChanged(Rigidbody rb) => UpdateMass(rb);

    internal void MotionChanged(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            // A body taken out of free motion stays where the game leaves it.
            rb.KinematicVelocity = rb.KinematicAngularVelocity = Vector3.Zero;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            // Forces gathered so far are dropped, so they do not act when the body becomes dynamic
            // again.
            rb.HasForces = false;
            rb.ForceSum = rb.TorqueSum = rb.AccelerationSum = rb.AngularAccelerationSum = Vector3.Zero;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            UpdateMass(rb);
            body.SetActivationState(true);
        }
        // Damping depends on IsKinematic, so it is set again after either switch.
        ApplyDamping(rb);
    }

    internal void ApplyDamping(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.IsKinematic) { body.Damping = (0f, 0f); return; }
        // Uses the current damping step when one is set, otherwise the world's fixed step, because
        // the factor holds for one step length.
        float dt = _dampingStep > 0f ? _dampingStep : _world.Time.FixedDeltaTime;
        body.Damping = (DampingFactor(rb.LinearDamping, dt), DampingFactor(rb.AngularDamping, dt));
    }

    /// <summary>
    /// Turns a rate per second into the share of velocity lost in one step. A rate of 5 at 0.02 s
    /// gives 1 - 1 / 1.1, about 0.091; a rate of 0 gives 0. The form stays below 1 for large rates,
    /// so velocity does not change sign.
    /// </summary>
    private static float DampingFactor(float perSecond, float dt) => Math.Clamp(1f - 1f / (1f + perSecond * dt), 0f, 1f);

    /// <summary>
    /// Starts from all axes and clears one for each freeze flag, so lifting a constraint frees its
    /// axis on the next call.
    /// </summary>
    internal void ApplyMotionAxes(Rigidbody rb)
    {
        var axes = MotionAxes.All;
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        rb.Body!.AllowedMotion = axes;
    }

    /// <summary>
    /// The position is meant for the transform's origin, so the stored Com is added for the native
    /// body.
    /// </summary>
    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var body = rb.Body!;
        body.Position = (position + Vector3.Transform(rb.Com, rotation)).ToJ();
        body.Orientation = rotation.ToJ();
        if (!rb.IsKinematic) body.SetActivationState(true);
        var t = rb.Transform;
        t.SetPositionAndRotation(position, rotation);
        // Read after the transform is written, so the version stands for the pose the body already
        // has.
        rb.TransformVersion = t.Version;
    }

    /// <summary>
    /// With a world point the impulse also turns the body; without one it acts at the center of
    /// mass and changes linear velocity alone.
    /// </summary>
    internal void ApplyImpulse(Rigidbody rb, Vector3 impulse, Vector3? point)
    {
        var body = rb.Body!;
        var j = impulse.ToJ();
        if (point is { } p)
        {
            var jp = p.ToJ();
            body.ApplyImpulse(in j, in jp);
        }
        else body.ApplyImpulse(in j);
    }

    internal void ApplyAngularImpulse(Rigidbody rb, Vector3 angularImpulse)
    {
        var body = rb.Body!;
        var l = angularImpulse.ToJ();
        // The world-space inverse inertia turns angular momentum into a change of angular
        // velocity, so an axis with a large inertia turns less.
        var dw = JVector.Transform(in l, in body.Data.InverseInertiaWorld);
        body.AngularVelocity = body.AngularVelocity + dw;
        body.SetActivationState(true);
    }

    /// <summary>Wakes the dynamic bodies touching <paramref name="body"/> before it goes away.</summary>
    private static void WakeTouching(JBody body)
    {
        foreach (var arbiter in body.Contacts)
        {
            // The body can be on either side of a contact, so the other side is looked up each
            // time.
            var other = ReferenceEquals(arbiter.Body1, body) ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType == MotionType.Dynamic) other.SetActivationState(true);
        }
    }
}
