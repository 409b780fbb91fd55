/*
 * Works in two passes over one JSON source. BuildNode walks the node tree recursively, creates or
 * clones the objects, sets node fields at once and queues the JSON of components and component
 * overrides in _members. When the whole tree exists, Build replays that queue through
 * TemplateValueReader.ApplyMembers. During the replay the reader calls back into ResolveReference,
 * which depends on the _ids and _root that the first pass filled. This state belongs to a single
 * template, so the static Build makes a new builder for each call.
 */
using System.Text.Json;

namespace CurveKick.Engine.Resources;

/// <summary>
/// Builds a template's prototype (a detached object hierarchy) from its JSON. Objects and
/// components are created first; member values are set afterwards, so references may point
/// anywhere in the template. See content/README.md for the format.
/// </summary>
internal sealed class TemplateBuilder
{
    /// <summary>
    /// Serves only the error text in BuildNode; what is accepted is decided by the switches in
    /// BuildNode and SetNodeField, so a new field has to be added there as well as here.
    /// </summary>
    private static readonly string[] NodeFields = { "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides" };
    /// <summary>
    /// BuildComponent consumes these keys itself. The member pass skips them, so a component member
    /// spelled exactly like one of them cannot be set from a template.
    /// </summary>
    private static readonly HashSet<string> ComponentKeys = new(StringComparer.Ordinal) { "type", "id", "enabled" };
    /// <summary>
    /// There is no "id" here: in an override that key is looked up as an ordinary member of the
    /// component.
    /// </summary>
    private static readonly HashSet<string> OverrideKeys = new(StringComparer.Ordinal) { "path", "type", "enabled" };

    private readonly World _world;
    private readonly JsonSource _src;
    private readonly TemplateValueReader _reader;
    /// <summary>
    /// Filled only from "components" entries of this source. Components that arrive inside a cloned
    /// nested template are not registered, so "#id" cannot reach them.
    /// </summary>
    private readonly Dictionary<string, Component> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in document order and replayed in that order, so when two overrides set the same member
    /// of one component, the later one wins.
    /// </summary>
    private readonly List<(Component Target, JsonElement Values, JsonPath At, HashSet<string> Skip)> _members = new();
    private GameObject? _root;

    private TemplateBuilder(ResourceManager resources, JsonSource src)
    {
        _world = resources.World;
        _src = src;
        _reader = new TemplateValueReader(src, resources, this);
    }

    public static GameObject Build(ResourceManager resources, JsonSource src) => new TemplateBuilder(resources, src).Build();

    private GameObject Build()
    {
        // A root without a "name" is called after the last path segment: "stage/ring.json" gives
        // "ring.json", and a path with no slash is used whole.
        var slash = _src.Path.LastIndexOf('/');
        _root = BuildNode(_src.Root, JsonPath.Root, null, slash < 0 ? _src.Path : _src.Path[(slash + 1)..]);
        foreach (var (target, values, at, skip) in _members) _reader.ApplyMembers(target, target.GetType(), values, at, skip);
        return _root;
    }

    private TemplateException Fail(JsonPath at, string detail) => _reader.Fail(at, detail);

    private GameObject BuildNode(JsonElement el, JsonPath at, GameObject? parent, string defaultName)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(at, $"expected an object node {{\"name\": ...}}, got {TemplateValueReader.Got(el)}");
        GameObject go;
        // Looked up ahead of the loop because the object must exist before any field can be
        // applied to it, wherever "template" stands among the keys.
        bool nested = el.TryGetProperty("template", out var template);
        if (nested)
        {
            var here = at.Property("template");
            if (template.ValueKind != JsonValueKind.String) throw Fail(here, $"expected a template path, got {TemplateValueReader.Got(template)}");
            var prototype = (GameObject)_reader.LoadAsset(typeof(GameObject), template.GetString()!, here);
            // The outermost node has no parent to attach to, so it is cloned detached. In both
            // cases the fields, components and overrides below act on the clone and not on the
            // loaded prototype.
            go = parent == null ? Cloner.CloneDetached(_world, prototype) : Cloner.Clone(_world, prototype, parent.Transform, false);
        }
        else
        {
            go = GameObject.CreateDetached(_world, defaultName);
            if (parent != null) go.Transform.SetParent(parent.Transform, false);
        }
        // The outermost call gets here first, before it recurses into children, so the root is set
        // once and recursive calls leave it alone.
        _root ??= go;

        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Keys take effect in document order. An override placed after "children" can therefore
        // also find the children added by this node, while one placed before them cannot.
        foreach (var p in el.EnumerateObject())
        {
            var here = at.Property(p.Name);
            // JSON parsing lets a repeated name through and the enumeration yields both, so
            // without this check the second value would silently replace the first.
            if (!seen.Add(p.Name)) throw Fail(here, $"'{p.Name}' is given twice");
            switch (p.Name)
            {
                case "template":
                    break;
                case "components":
                    int c = 0;
                    foreach (var item in Items(p.Value, here)) BuildComponent(go, item, here.Index(c++));
                    break;
                case "children":
                    int n = 0;
                    foreach (var item in Items(p.Value, here)) BuildNode(item, here.Index(n++), go, "GameObject");
                    break;
                case "overrides":
                    if (!nested) throw Fail(here, "overrides apply only to a node with a \"template\"");
                    int o = 0;
                    foreach (var item in Items(p.Value, here)) ApplyOverride(go, item, here.Index(o++));
                    break;
                default:
                    if (!SetNodeField(go, p.Name, p.Value, here))
                        throw Fail(here, $"unknown field '{p.Name}' (a node has {string.Join(", ", NodeFields)})");
                    break;
            }
        }
        return go;
    }

    private JsonElement.ArrayEnumerator Items(JsonElement e, JsonPath at) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(at, $"expected an array, got {TemplateValueReader.Got(e)}");

    /// <summary>
    /// Returns false only for an unknown name; a bad value throws from the reader. BuildNode and
    /// ApplyOverride share this method and word their own message for the false case.
    /// </summary>
    private bool SetNodeField(GameObject go, string name, JsonElement value, JsonPath at)
    {
        switch (name)
        {
            case "name": go.Name = (string)_reader.Read(typeof(string), value, at)!; return true;
            case "tag": go.Tag = (string)_reader.Read(typeof(string), value, at)!; return true;
            case "layer":
                var layer = (int)_reader.Read(typeof(int), value, at)!;
                // Both ends are allowed: 0 and 31 pass, -1 and 32 fail.
                if (layer is < 0 or > 31) throw Fail(at, $"a layer is 0 to 31, got {layer}");
                go.Layer = layer;
                return true;
            case "active": go.SetActive((bool)_reader.Read(typeof(bool), value, at)!); return true;
            case "position": go.Transform.LocalPosition = (System.Numerics.Vector3)_reader.Read(typeof(System.Numerics.Vector3), value, at)!; return true;
            // The JSON holds three Euler angles, which the reader turns into a quaternion.
            case "rotation": go.Transform.LocalRotation = (System.Numerics.Quaternion)_reader.Read(typeof(System.Numerics.Quaternion), value, at)!; return true;
            case "scale": go.Transform.LocalScale = (System.Numerics.Vector3)_reader.Read(typeof(System.Numerics.Vector3), value, at)!; return true;
            default: return false;
        }
    }

    private void BuildComponent(GameObject go, JsonElement el, JsonPath at)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(at, $"expected a component {{\"type\": ...}}, got {TemplateValueReader.Got(el)}");
        if (!el.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw Fail(at, "a component needs \"type\": the name of its class");
        var type = ResolveType(typeEl.GetString()!, at.Property("type"));
        // Adds the class name to the path, so that later messages show which component an index
        // such as components[2] stands for.
        var labelled = at.Labelled(type.Name);
        Component component;
        // Non-public parameterless constructors are accepted too. An exception thrown inside the
        // constructor arrives wrapped, so the inner message is reported; a missing constructor has
        // no inner exception and its own message is used.
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            throw Fail(labelled, $"cannot create {type.Name}: {(e.InnerException ?? e).Message}");
        }
        go.AddComponent(component);
        if (el.TryGetProperty("id", out var idEl))
        {
            var id = (string)_reader.Read(typeof(string), idEl, labelled.Property("id"))!;
            if (!_ids.TryAdd(id, component)) throw Fail(labelled.Property("id"), $"id '{id}' is used twice in this template");
        }
        if (el.TryGetProperty("enabled", out var enabled))
            component.Enabled = (bool)_reader.Read(typeof(bool), enabled, labelled.Property("enabled"))!;
        // The members must wait: a "ref" among them may name an object or id that stands further
        // down and does not exist yet.
        _members.Add((component, el, labelled, ComponentKeys));
    }

    /// <summary>
    /// Has two modes. With "type" the remaining keys are members of that component and are queued,
    /// so even "position" is then looked up on the component; without "type" they are node fields
    /// of the object and are set at once. A missing "path" means the root of the nested template.
    /// </summary>
    private void ApplyOverride(GameObject nestedRoot, JsonElement el, JsonPath at)
    {
        if (el.ValueKind != JsonValueKind.Object) throw Fail(at, $"expected an override object, got {TemplateValueReader.Got(el)}");
        var target = nestedRoot;
        if (el.TryGetProperty("path", out var pathEl))
        {
            var path = (string)_reader.Read(typeof(string), pathEl, at.Property("path"))!;
            target = FindObject(nestedRoot, path) ?? throw Fail(at.Property("path"), $"no object at '{path}' in the nested template");
        }
        if (el.TryGetProperty("type", out var typeEl))
        {
            if (typeEl.ValueKind != JsonValueKind.String) throw Fail(at.Property("type"), "expected the component's type name");
            var type = ResolveType(typeEl.GetString()!, at.Property("type"));
            var component = target.GetComponent(type) ?? throw Fail(at.Property("type"), $"'{target.Name}' has no {type.Name} to override");
            if (el.TryGetProperty("enabled", out var enabled))
                component.Enabled = (bool)_reader.Read(typeof(bool), enabled, at.Property("enabled"))!;
            // References in these values are resolved later against the outer template, that is
            // its _root and _ids, and not against the nested one.
            _members.Add((component, el, at.Labelled(type.Name), OverrideKeys));
            return;
        }
        foreach (var p in el.EnumerateObject())
        {
            if (p.Name == "path") continue;
            if (!SetNodeField(target, p.Name, p.Value, at.Property(p.Name)))
                throw Fail(at.Property(p.Name), $"unknown field '{p.Name}' (an override sets name, tag, layer, active, position, rotation or scale of the object at \"path\", or members of the component named by \"type\")");
        }
    }

    private Type ResolveType(string name, JsonPath at)
    {
        // Turns an unknown class name into an error that carries its place in the file.
        try { return ComponentTypes.Resolve(name); }
        catch (ArgumentException e) { throw Fail(at, e.Message); }
    }

    /// <summary>Resolves {"ref": ...}: a path from the template root, or "#id" of a component.</summary>
    public object ResolveReference(Type target, string path, string? componentType, JsonPath at)
    {
        // "#bell" looks up the id "bell"; other text is taken as an object path.
        if (path.StartsWith('#'))
        {
            if (componentType != null) throw Fail(at, "a \"#id\" reference already names its component; drop \"component\"");
            var id = path[1..];
            if (!_ids.TryGetValue(id, out var byId)) throw Fail(at, $"no component with id '{id}' in this template");
            return Coerce(byId, target, path, at);
        }
        // _root is already set, since BuildNode assigns it before it reads any value.
        var go = FindObject(_root!, path) ?? throw Fail(at, $"no object at '{path}' in this template");
        if (componentType != null)
        {
            var type = ResolveType(componentType, at.Property("component"));
            var c = go.GetComponent(type) ?? throw Fail(at, $"'{path}' has no {type.Name}");
            return Coerce(c, target, $"{type.Name} at '{path}'", at);
        }
        // The object and its transform are handed over directly; component and interface types
        // need a lookup that may find nothing.
        if (target == typeof(GameObject)) return go;
        if (target == typeof(Transform)) return go.Transform;
        if (target.IsInterface || typeof(Component).IsAssignableFrom(target))
            return go.GetComponent(target) ?? throw Fail(at, $"'{path}' has no {target.Name}");
        // Reached when, say, an int member is given {"ref": ...}, because the reader spots
        // references before it looks at the member's type.
        throw Fail(at, $"a reference cannot fill a {target.Name}");
    }

    /// <summary>
    /// Lets a named component also fill a member typed as its object or transform: "#bell" on a
    /// GameObject member gives the object that owns the component. Base classes and interfaces of
    /// the component fit too.
    /// </summary>
    private object Coerce(Component c, Type target, string what, JsonPath at)
    {
        if (target == typeof(GameObject)) return c.GameObject;
        if (target == typeof(Transform)) return c.Transform;
        if (target.IsInstanceOfType(c)) return c;
        throw Fail(at, $"{what} is a {c.GetType().Name}, not a {target.Name}");
    }

    /// <summary>
    /// Tidies the path before the search: " ./a/b/ " becomes "a/b", while "", "." and "./" mean the
    /// starting object itself. Null means nothing was found, which the callers turn into an error.
    /// </summary>
    private static GameObject? FindObject(GameObject from, string path)
    {
        var p = path.Trim();
        while (p.StartsWith("./", StringComparison.Ordinal)) p = p[2..];
        p = p.TrimEnd('/');
        if (p.Length == 0 || p == ".") return from;
        return from.Transform.Find(p)?.GameObject;
    }
}
