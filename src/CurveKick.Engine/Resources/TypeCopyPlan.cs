/*
 * Sorts each type into a CopyKind and supplies the code that copies its instances accordingly. For
 * hands out a cached plan per type; the kind is settled at once, while field lists and generated
 * delegates wait for the first call that needs them. A plan copies one object and passes fields,
 * elements, keys and values that are not plain to Cloner.CopyValue with the same context. Copied
 * records, assets, arrays and collections are entered in ctx.Map; structs are not.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace CurveKick.Engine.Resources;

/// <summary>
/// Per-type metadata for copying: which fields are copied as they are (in one generated method) and
/// which need remapping or a deep copy. Built once per type.
/// </summary>
internal sealed class TypeCopyPlan
{
    private const BindingFlags DeclaredFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, TypeCopyPlan> Plans = new();
    /// <summary>
    /// Keyed by exact type: a subclass of a registered type is not an asset until it is registered
    /// itself. Entries may be replaced but are never removed, so the lookup in CopyAsset succeeds
    /// for a plan of kind Asset.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<object, object>> AssetCopiers = new();
    private static readonly MethodInfo ContainsReferencesMethod =
        typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!;

    private readonly object _gate = new();
    /// <summary>
    /// Set last, under _gate, so a thread that reads true without the lock also sees the finished
    /// arrays and delegates.
    /// </summary>
    private volatile bool _fieldsReady;
    private Func<object>? _factory;
    private Action<object, object, Cloner.Context>? _copy;
    private FieldInfo[] _special = Array.Empty<FieldInfo>();
    /// <summary>
    /// Runs parallel to _special: entry i says whether field i carries [CopyByValue], and is passed
    /// to CopyValue as its own flag.
    /// </summary>
    private bool[] _specialOwn = Array.Empty<bool>();
    private Func<object, Cloner.Context, bool, object>? _collectionCopier;

    static TypeCopyPlan()
    {
        AssetCopiers[typeof(Material)] = static m => ((Material)m).Clone();
        AssetCopiers[typeof(Mesh)] = static m => CopyMesh((Mesh)m);
    }

    private TypeCopyPlan(Type type)
    {
        Type = type;
        Kind = KindOf(type);
    }

    public Type Type { get; }
    public CopyKind Kind { get; }

    public static TypeCopyPlan For(Type type) => Plans.GetOrAdd(type, static t => new TypeCopyPlan(t));

    /// <summary>Makes instances of <paramref name="type"/> shared between copies, or copied with <paramref name="copy"/> where a field asks for it.</summary>
    public static void RegisterAsset(Type type, Func<object, object> copy)
    {
        // The copier goes in before the caches are emptied; otherwise a plan made in between could
        // be cached with the old kind. HoldsReferences stays, as it depends only on a type's
        // layout.
        AssetCopiers[type] = copy;
        Plans.Clear(); // kinds of types seen so far may change
        PlainDeclared.Clear();
    }

    /// <summary>
    /// The first match wins, so the order matters: a registered asset that is also marked
    /// [CopyByValue] stays an asset. The generic tests match the exact definition, so a class
    /// derived from List goes on to the asset and record tests and may end up Shared.
    /// </summary>
    private static CopyKind KindOf(Type t)
    {
        if (typeof(Delegate).IsAssignableFrom(t)) return CopyKind.Drop;
        if (t == typeof(string) || t.IsPointer) return CopyKind.Shared;
        if (t.IsValueType) return ContainsReferences(t) ? CopyKind.Struct : CopyKind.Shared;
        if (t == typeof(GameObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return CopyKind.SceneReference;
        if (t.IsArray) return CopyKind.Array;
        if (t.IsGenericType)
        {
            var g = t.GetGenericTypeDefinition();
            if (g == typeof(List<>)) return CopyKind.List;
            if (g == typeof(Dictionary<,>)) return CopyKind.Dictionary;
            if (g == typeof(HashSet<>)) return CopyKind.HashSet;
        }
        if (AssetCopiers.ContainsKey(t)) return CopyKind.Asset;
        if (IsDataRecord(t)) return CopyKind.Record;
        return CopyKind.Shared;
    }

    /// <summary>Classes marked [CopyByValue], or [Serializable] outside the framework (whose own types stay shared).</summary>
    internal static bool IsDataRecord(Type t)
    {
        if (t.IsValueType || t.IsAbstract) return false;
        if (t.IsDefined(typeof(CopyByValueAttribute), inherit: true)) return true;
        return t.IsDefined(typeof(SerializableAttribute), inherit: false) && !IsFrameworkType(t);
    }

    private static bool IsFrameworkType(Type t)
    {
        var name = t.Assembly.GetName().Name ?? "";
        return name == "mscorlib" || name == "netstandard" || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal);
    }

    private static readonly ConcurrentDictionary<Type, bool> HoldsReferences = new();
    private static readonly ConcurrentDictionary<(Type, bool), bool> PlainDeclared = new();

    /// <summary>
    /// The runtime offers this test only as a generic method, so it is closed over t by reflection
    /// and the answer cached. A type rejected with ArgumentException counts as holding no
    /// references.
    /// </summary>
    internal static bool ContainsReferences(Type t) => HoldsReferences.GetOrAdd(t, static t =>
    {
        if (t.IsPointer || t.IsByRef) return false;
        try { return (bool)ContainsReferencesMethod.MakeGenericMethod(t).Invoke(null, null)!; }
        catch (ArgumentException) { return false; }
    });

    /// <summary>True when a value declared as <paramref name="t"/> never needs more than a plain assignment.</summary>
    internal static bool IsPlainDeclared(Type t, bool own) => PlainDeclared.GetOrAdd((t, own), static k => ComputePlainDeclared(k.Item1, k.Item2));

    private static bool ComputePlainDeclared(Type t, bool own)
    {
        if (t.IsPointer || t.IsFunctionPointer) return true;
        if (t.IsValueType) return !ContainsReferences(t);
        if (t == typeof(string)) return true;
        // A field declared as an unsealed class or an interface may hold a subclass of another
        // kind at run time, so only sealed types can be judged from the declaration.
        if (!t.IsSealed || t.IsArray) return false;
        // Asking for the kind builds no field data, so types that refer to each other cannot loop
        // here. A sealed Shared class is plain when own is false; when own is true it goes through
        // CopyValue.
        var kind = For(t).Kind;
        return !own && (kind == CopyKind.Shared || kind == CopyKind.Asset);
    }

    // ---------- components and records ----------

    public Component CreateComponent()
    {
        EnsureFields();
        if (_factory == null) throw new InvalidOperationException($"{Type.Name} cannot be copied: it has no parameterless constructor.");
        return (Component)_factory();
    }

    /// <summary>Copies every field of a class instance (components: below <see cref="Component"/>) from <paramref name="src"/> into <paramref name="dst"/>.</summary>
    public void CopyFields(object src, object dst, Cloner.Context ctx)
    {
        EnsureFields();
        _copy?.Invoke(src, dst, ctx);
    }

    public object CopyRecord(object src, Cloner.Context ctx)
    {
        EnsureFields();
        // Without a parameterless constructor the object starts zeroed and no initializer runs, so
        // fields that BuildFields skips stay null or zero. With one, they keep what the
        // constructor gave them.
        var dst = _factory != null ? _factory() : RuntimeHelpers.GetUninitializedObject(Type);
        ctx.Map[src] = dst; // before the fields, so cycles end here
        CopyFields(src, dst, ctx);
        return dst;
    }

    public object CopyStruct(object boxed, Cloner.Context ctx)
    {
        EnsureFields();
        var copy = RuntimeHelpers.GetObjectValue(boxed)!; // a fresh box holding a copy
        var special = _special;
        // SetValue writes into the box itself, which is why the copy stays boxed. The box already
        // holds the other fields, so only the special ones are replaced.
        for (int i = 0; i < special.Length; i++)
        {
            var f = special[i];
            f.SetValue(copy, Cloner.CopyValue(f.GetValue(copy), ctx, _specialOwn[i]));
        }
        return copy;
    }

    public object CopyAsset(object asset, Cloner.Context ctx)
    {
        var copy = AssetCopiers[Type](asset);
        ctx.Map[asset] = copy;
        return copy;
    }

    public object CopyArray(Array src, Cloner.Context ctx, bool own)
    {
        // Clone keeps rank, lengths and lower bounds and copies the elements shallowly. That is
        // the whole job for plain elements; otherwise each slot of the copy is read, copied and
        // overwritten in place.
        var copy = (Array)src.Clone();
        ctx.Map[src] = copy;
        var element = Type.GetElementType()!;
        if (IsPlainDeclared(element, own)) return copy;
        if (copy.Rank == 1)
        {
            int lo = copy.GetLowerBound(0), hi = copy.GetUpperBound(0);
            for (int i = lo; i <= hi; i++) copy.SetValue(Cloner.CopyValue(copy.GetValue(i), ctx, own), i);
        }
        else
        {
            var index = new int[copy.Rank];
            CopyArrayRank(copy, 0, index, ctx, own);
        }
        return copy;
    }

    /// <summary>
    /// Recurses one dimension per level and shares one index array. For lengths 2 and 3 the outer
    /// call sets index[0] to 0 while the inner one visits (0,0), (0,1) and (0,2), then the same for
    /// 1.
    /// </summary>
    private static void CopyArrayRank(Array a, int dim, int[] index, Cloner.Context ctx, bool own)
    {
        for (int i = a.GetLowerBound(dim); i <= a.GetUpperBound(dim); i++)
        {
            index[dim] = i;
            if (dim + 1 < a.Rank) CopyArrayRank(a, dim + 1, index, ctx, own);
            else a.SetValue(Cloner.CopyValue(a.GetValue(index), ctx, own), index);
        }
    }

    public object CopyCollection(object src, Cloner.Context ctx, bool own)
    {
        var copier = _collectionCopier;
        if (copier == null)
        {
            var args = Type.GetGenericArguments();
            // Kinds other than List and Dictionary are taken for a HashSet, so call this only for
            // the three collection kinds. The methods are found by name and must stay private
            // static with one shared signature.
            var name = Kind switch { CopyKind.List => nameof(CopyList), CopyKind.Dictionary => nameof(CopyDictionary), _ => nameof(CopyHashSet) };
            var m = typeof(TypeCopyPlan).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(args);
            _collectionCopier = copier = m.CreateDelegate<Func<object, Cloner.Context, bool, object>>();
        }
        return copier(src, ctx, own);
    }

    private static object CopyList<T>(object source, Cloner.Context ctx, bool own)
    {
        var src = (List<T>)source;
        var dst = new List<T>(src.Count);
        ctx.Map[src] = dst;
        if (IsPlainDeclared(typeof(T), own)) dst.AddRange(src);
        else foreach (var item in src) dst.Add((T)Cloner.CopyValue(item, ctx, own)!);
        return dst;
    }

    private static object CopyDictionary<TKey, TValue>(object source, Cloner.Context ctx, bool own) where TKey : notnull
    {
        var src = (Dictionary<TKey, TValue>)source;
        var dst = new Dictionary<TKey, TValue>(src.Count, src.Comparer);
        ctx.Map[src] = dst;
        bool plainKeys = IsPlainDeclared(typeof(TKey), own), plainValues = IsPlainDeclared(typeof(TValue), own);
        foreach (var (k, v) in src)
        {
            var key = plainKeys ? k : (TKey)Cloner.CopyValue(k, ctx, own)!;
            // With the indexer, two copied keys that compare equal leave the later value; Add
            // would throw.
            dst[key] = plainValues ? v : (TValue)Cloner.CopyValue(v, ctx, own)!;
        }
        return dst;
    }

    private static object CopyHashSet<T>(object source, Cloner.Context ctx, bool own)
    {
        var src = (HashSet<T>)source;
        var dst = new HashSet<T>(src.Count, src.Comparer);
        ctx.Map[src] = dst;
        bool plain = IsPlainDeclared(typeof(T), own);
        foreach (var item in src) dst.Add(plain ? item : (T)Cloner.CopyValue(item, ctx, own)!);
        return dst;
    }

    /// <summary>
    /// Cloning the arrays keeps a write into one mesh's arrays from reaching the other. A property
    /// not assigned here stays as the constructor leaves it.
    /// </summary>
    private static Mesh CopyMesh(Mesh m) => new(m.Name)
    {
        Vertices = (System.Numerics.Vector3[])m.Vertices.Clone(),
        Normals = (System.Numerics.Vector3[])m.Normals.Clone(),
        Colors = (Color[])m.Colors.Clone(),
        Indices = (int[])m.Indices.Clone(),
    };

    // ---------- field metadata ----------

    private void EnsureFields()
    {
        if (_fieldsReady) return;
        lock (_gate)
        {
            if (_fieldsReady) return;
            // If this throws, _fieldsReady stays false and the next call builds again. Its calls
            // to For take no other plan's lock, so types that refer to each other do not deadlock
            // through them.
            BuildFields();
            _fieldsReady = true;
        }
    }

    private void BuildFields()
    {
        var plain = new List<FieldInfo>();
        var special = new List<FieldInfo>();
        var own = new List<bool>();
        // Components stop above Component: its state belongs to the engine.
        for (var t = Type; t != null && t != typeof(Component) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(DeclaredFields))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                bool wantsOwn = MemberAttributes.Get<CopyByValueAttribute>(f) != null;
                if (IsPlainDeclared(f.FieldType, wantsOwn)) plain.Add(f);
                else { special.Add(f); own.Add(wantsOwn); }
            }
        }
        // Both arrays must be set before EmitCopy, which captures them.
        _special = special.ToArray();
        _specialOwn = own.ToArray();
        // Structs stop here: CopyStruct works from the arrays alone.
        if (Type.IsValueType) return;
        var ctor = Type.IsAbstract ? null : Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor != null) _factory = EmitFactory(ctor);
        if (plain.Count > 0 || special.Count > 0) _copy = EmitCopy(plain);
    }

    private Func<object> EmitFactory(ConstructorInfo ctor)
    {
        // Where code cannot be generated, reflection calls the constructor; an exception from it
        // then arrives wrapped in TargetInvocationException, while newobj lets it through as it
        // is.
        if (!RuntimeFeature.IsDynamicCodeSupported) return () => ctor.Invoke(null);
        var dm = new DynamicMethod("new_" + Type.Name, typeof(object), Type.EmptyTypes, typeof(TypeCopyPlan).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Func<object>>();
    }

    /// <summary>
    /// Looked up by name, so CopyValue must stay non-public and static and have no overload.
    /// EmitCopy pushes its arguments as value, context and own flag and expects an object back.
    /// </summary>
    private static readonly MethodInfo CopyValueMethod =
        typeof(Cloner).GetMethod(nameof(Cloner.CopyValue), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>
    /// One method per type: plain fields are assigned, the others go through <see cref="Cloner.CopyValue"/>.
    /// Reflection per field would cost more than the rest of a copy together.
    /// </summary>
    private Action<object, object, Cloner.Context> EmitCopy(List<FieldInfo> plain)
    {
        var special = _special;
        var own = _specialOwn;
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            var fields = plain.ToArray();
            return (s, d, ctx) =>
            {
                foreach (var f in fields) f.SetValue(d, f.GetValue(s));
                for (int i = 0; i < special.Length; i++) special[i].SetValue(d, Cloner.CopyValue(special[i].GetValue(s), ctx, own[i]));
            };
        }
        var dm = new DynamicMethod("copy_" + Type.Name, null, new[] { typeof(object), typeof(object), typeof(Cloner.Context) },
            typeof(TypeCopyPlan).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var src = il.DeclareLocal(Type);
        var dst = il.DeclareLocal(Type);
        il.Emit(OpCodes.Ldarg_0); il.Emit(OpCodes.Castclass, Type); il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_1); il.Emit(OpCodes.Castclass, Type); il.Emit(OpCodes.Stloc, dst);
        foreach (var f in plain)
        {
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        // A value type is boxed for the call and unboxed from the result, which is stored in the
        // dst loaded first. castclass lets null pass, and unbox.any turns null into an empty
        // Nullable but throws for other value types, so CopyValue has to return a value for those.
        for (int i = 0; i < special.Length; i++)
        {
            var f = special[i];
            il.Emit(OpCodes.Ldloc, dst);
            il.Emit(OpCodes.Ldloc, src);
            il.Emit(OpCodes.Ldfld, f);
            if (f.FieldType.IsValueType) il.Emit(OpCodes.Box, f.FieldType);
            il.Emit(OpCodes.Ldarg_2);
            il.Emit(own[i] ? OpCodes.Ldc_I4_1 : OpCodes.Ldc_I4_0);
            il.Emit(OpCodes.Call, CopyValueMethod);
            il.Emit(f.FieldType.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, f.FieldType);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return dm.CreateDelegate<Action<object, object, Cloner.Context>>();
    }
}
