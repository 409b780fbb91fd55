namespace CurveKick.Engine.Resources;

/// <summary>
/// Deep copies of object hierarchies: names, tags, layers, active flags, local transforms and every
/// component, copied field by field (public and private, including auto-property backing fields, of
/// the component's type and its bases; the engine's own bookkeeping on <see cref="Component"/> starts
/// fresh, only the enabled flag is copied).
///
/// Field values:
/// <list type="bullet">
/// <item>Objects, transforms and components inside the copied hierarchy are remapped to their copies,
/// also inside arrays, <c>List</c>, <c>Dictionary</c>, <c>HashSet</c>, structs and data records;
/// references to anything outside stay as they are.</item>
/// <item>Data records — classes marked <see cref="CopyByValueAttribute"/> or <see cref="SerializableAttribute"/> —
/// arrays and those collections are deep-copied, so copies share no mutable state. A record referenced
/// twice stays one record in the copy.</item>
/// <item>Meshes and materials are assets and stay shared, unless the field is marked
/// <see cref="CopyByValueAttribute"/>. Any other class instance is shared.</item>
/// <item>Delegates and events are not copied, nor are fields marked <see cref="NonSerializedAttribute"/>;
/// they keep what the component's constructor gave them.</item>
/// </list>
/// The copy is built inactive and activated once every reference is wired, so Awake and OnEnable run
/// once per copied component and see a complete copy. A copy of an inactive original stays inactive.
/// </summary>
public static class Cloner
{
    /// <summary>
    /// Copies <paramref name="original"/> under <paramref name="parent"/> (into its scene), or as a root of
    /// the active scene. With <paramref name="worldPositionStays"/> the copy takes the original's world
    /// pose, otherwise its local position, rotation and scale become the copy's local ones.
    /// </summary>
    public static GameObject Clone(World world, GameObject original, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate {original}: it is destroyed.");
        Scene? scene;
        if (parent != null)
        {
            if (parent.GameObject.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate under {parent.GameObject}: it is destroyed.");
            scene = parent.GameObject.Scene; // a prototype parent makes the copy part of that prototype
        }
        else
        {
            scene = world.Scenes.ActiveScene
                    ?? throw new InvalidOperationException($"Cannot instantiate {original}: no scene is loaded.");
        }
        var copy = Copy(world, original, scene, parent, worldPositionStays);
        if (scene != null) world.Resources.NoteInstance(original, copy);
        return copy;
    }

    /// <summary>Copies a hierarchy outside every scene, as a new prototype that never runs.</summary>
    public static GameObject CloneDetached(World world, GameObject original)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(original);
        return Copy(world, original, null, null, false);
    }

    /// <summary>
    /// Treats <typeparamref name="T"/> like meshes and materials: shared between copies, or copied
    /// with <paramref name="copy"/> for fields marked <see cref="CopyByValueAttribute"/>.
    /// </summary>
    public static void RegisterAsset<T>(Func<T, T> copy) where T : class =>
        TypeCopyPlan.RegisterAsset(typeof(T), o => copy((T)o));

    private static GameObject Copy(World world, GameObject original, Scene? scene, Transform? parent, bool worldPositionStays)
    {
        var ctx = new Context(CountParts(original));
        var root = NewObject(world, original, scene);
        root.SetActive(false); // nothing wakes before every reference is wired
        var from = original.Transform;
        var to = root.Transform;
        if (worldPositionStays)
        {
            to.LocalPosition = from.Position;
            to.LocalRotation = from.Rotation;
            to.LocalScale = from.LossyScale;
        }
        else
        {
            to.LocalPosition = from.LocalPosition;
            to.LocalRotation = from.LocalRotation;
            to.LocalScale = from.LocalScale;
        }
        try
        {
            if (parent != null) to.SetParent(parent, worldPositionStays);
            Register(ctx, original, root);
            CopyChildren(world, original, root, scene, ctx);

            foreach (var (o, c) in ctx.Objects)
            {
                foreach (var component in o.ComponentList)
                {
                    var copy = TypeCopyPlan.For(component.GetType()).CreateComponent();
                    copy.Enabled = component.Enabled;
                    c.AddComponent(copy);
                    ctx.Map[component] = copy;
                    ctx.Components.Add((component, copy));
                }
            }
            foreach (var (o, c) in ctx.Components) TypeCopyPlan.For(o.GetType()).CopyFields(o, c, ctx);
        }
        catch
        {
            // Nothing has woken yet: a half-made copy goes without a trace.
            world.DestroyImmediate(root);
            throw;
        }

        if (original.ActiveSelf) root.SetActive(true);
        return root;
    }

    private static void CopyChildren(World world, GameObject original, GameObject copy, Scene? scene, Context ctx)
    {
        foreach (var child in original.Transform.ChildList)
        {
            var o = child.GameObject;
            var c = NewChild(world, o, scene);
            c.SetActive(o.ActiveSelf);
            c.Transform.SetParent(copy.Transform, false);
            c.Transform.LocalPosition = child.LocalPosition;
            c.Transform.LocalRotation = child.LocalRotation;
            c.Transform.LocalScale = child.LocalScale;
            Register(ctx, o, c);
            CopyChildren(world, o, c, scene, ctx);
        }
    }

    private static GameObject NewObject(World world, GameObject original, Scene? scene)
    {
        var go = scene == null ? GameObject.CreateDetached(world, original.Name) : new GameObject(world, original.Name, scene);
        go.Tag = original.Tag;
        go.Layer = original.Layer;
        return go;
    }

    /// <summary>
    /// A child-to-be. Made outside the scene and taken in by parenting, so that the scene's list of
    /// roots is never touched for it.
    /// </summary>
    private static GameObject NewChild(World world, GameObject original, Scene? scene)
    {
        var go = GameObject.CreateDetached(world, original.Name);
        if (scene != null) world.ObjectCreated(go);
        go.Tag = original.Tag;
        go.Layer = original.Layer;
        return go;
    }

    private static void Register(Context ctx, GameObject original, GameObject copy)
    {
        ctx.Map[original] = copy;
        ctx.Map[original.Transform] = copy.Transform;
        ctx.Objects.Add((original, copy));
    }

    private static int CountParts(GameObject go)
    {
        int n = 2 + go.ComponentList.Count;
        foreach (var child in go.Transform.ChildList) n += CountParts(child.GameObject);
        return n;
    }

    /// <summary>Copy of one field value; see the rules on <see cref="Cloner"/>.</summary>
    internal static object? CopyValue(object? value, Context ctx, bool own)
    {
        if (value == null) return null;
        var plan = TypeCopyPlan.For(value.GetType());
        switch (plan.Kind)
        {
            case CopyKind.Drop:
                return null;
            case CopyKind.SceneReference:
                return ctx.Map.TryGetValue(value, out var mapped) ? mapped : value;
            case CopyKind.Struct:
                return plan.CopyStruct(value, ctx);
            case CopyKind.Shared:
                if (!own || value is string || plan.Type.IsValueType) return value;
                break; // a field asked for its own copy of a plain class
            case CopyKind.Asset:
                if (!own) return value;
                break;
        }
        if (ctx.Map.TryGetValue(value, out var copied)) return copied;
        return plan.Kind switch
        {
            CopyKind.Array => plan.CopyArray((Array)value, ctx, own),
            CopyKind.List or CopyKind.Dictionary or CopyKind.HashSet => plan.CopyCollection(value, ctx, own),
            CopyKind.Asset => plan.CopyAsset(value, ctx),
            _ => plan.CopyRecord(value, ctx),
        };
    }

    /// <summary>State of one copy: originals mapped to their copies (objects, transforms, components, copied records).</summary>
    internal sealed class Context
    {
        public Context(int parts)
        {
            // Objects, transforms and components, plus room for the records and lists they hold.
            Map = new Dictionary<object, object>(parts * 2, ReferenceEqualityComparer.Instance);
        }

        public readonly Dictionary<object, object> Map;
        public readonly List<(GameObject Original, GameObject Copy)> Objects = new();
        public readonly List<(Component Original, Component Copy)> Components = new();
    }
}
