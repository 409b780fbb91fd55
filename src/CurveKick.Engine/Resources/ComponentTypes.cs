/*
 * Turns a component name into its runtime type through two name indexes filled by reflection.
 * Resolve scans the assemblies already loaded and looks the name up; only on a miss does it load
 * the assemblies they reference, then scan and look up again. The indexes, the set of scanned
 * assemblies and the one-time flag are shared static state, so the private methods that touch them
 * rely on Resolve holding the lock.
 */
using System.Reflection;

namespace CurveKick.Engine.Resources;

/// <summary>
/// Finds component types by short name ("Camera") or full name ("CurveKick.Engine.Camera") in the
/// engine and the loaded assemblies that reference it. Assemblies loaded later are added on demand.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    /// <summary>
    /// An assembly is recorded here before its types are read, so a later call only pays for
    /// assemblies that have appeared since.
    /// </summary>
    private static readonly HashSet<Assembly> Scanned = new();
    /// <summary>
    /// Holds a list per name because two namespaces can declare the same short name; Resolve
    /// reports that as ambiguous.
    /// </summary>
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;
    /// <summary>
    /// Set before the reference walk starts, so the walk runs at most once per process and later
    /// unknown names fail without it.
    /// </summary>
    private static bool _referencesLoaded;

    /// <summary>The component type of that name; throws <see cref="ArgumentException"/> naming the problem.</summary>
    public static Type Resolve(string name)
    {
        lock (Gate)
        {
            ScanLoaded();
            var found = Lookup(name);
            if (found == null && !_referencesLoaded)
            {
                // The type may live in an assembly nobody has touched yet.
                _referencesLoaded = true;
                LoadReferencedAssemblies();
                ScanLoaded();
                found = Lookup(name);
            }
            if (found == null) throw new ArgumentException($"unknown component type '{name}'");
            if (found.Count > 1)
                throw new ArgumentException($"component type '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName).Order(StringComparer.Ordinal))} (use the full name)");
            return found[0];
        }
    }

    /// <summary>
    /// A full-name match wins and comes back as a one-element list, so it can never be reported as
    /// ambiguous.
    /// </summary>
    private static List<Type>? Lookup(string name)
    {
        if (ByFullName.TryGetValue(name, out var t)) return new List<Type> { t };
        return ByShortName.TryGetValue(name, out var list) ? list : null;
    }

    private static void ScanLoaded()
    {
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (Scanned.Contains(asm)) continue;
            Scanned.Add(asm);
            if (asm.IsDynamic || !UsesEngine(asm)) continue;
            foreach (var t in TypesOf(asm))
            {
                // Null entries come from assemblies that loaded only in part; abstract and open
                // generic types are left out because they cannot be instantiated.
                if (t == null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!ByShortName.TryGetValue(t.Name, out var list)) ByShortName[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
                if (t.FullName != null)
                {
                    ByFullName[t.FullName] = t;
                    // Reflection joins nested types with '+', so "Game.Outer+Inner" can also be
                    // asked for as "Game.Outer.Inner".
                    ByFullName[t.FullName.Replace('+', '.')] = t;
                }
            }
        }
    }

    private static bool UsesEngine(Assembly asm)
    {
        if (asm == typeof(Component).Assembly) return true;
        foreach (var r in asm.GetReferencedAssemblies()) if (r.Name == EngineName) return true;
        return false;
    }

    private static Type?[] TypesOf(Assembly asm)
    {
        // When some types fail to load, the exception still carries the ones that did, with null
        // in place of the others.
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types; }
    }

    private static void LoadReferencedAssemblies()
    {
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && UsesEngine(a)));
        while (queue.Count > 0)
        {
            foreach (var r in queue.Dequeue().GetReferencedAssemblies())
            {
                var n = r.Name ?? "";
                if (loaded.Contains(n) || n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
                    || n == "mscorlib" || n == "netstandard") continue;
                // Marked before loading, so a reference shared by several assemblies, or one that
                // fails, is tried once and cycles end.
                loaded.Add(n);
                try
                {
                    var asm = Assembly.Load(r);
                    // Only engine users are followed further: a component assembly reached solely
                    // through one that does not reference the engine is not loaded.
                    if (UsesEngine(asm)) queue.Enqueue(asm);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not deployed with the game: nothing to find there.
                }
            }
        }
    }
}
