/*
 * Splits a template load into parsing and building. Read parses the template and, through
 * CollectNested and Preparse, the templates it nests at any depth. Create then offers those
 * sources to the resource manager and runs TemplateBuilder.Build, whose nested loads can pick them
 * up through TakePreparsed in Read instead of reading the files again.
 */
using System.Text.Json;

namespace CurveKick.Engine.Resources;

/// <summary>
/// Templates: JSON files that become detached prototype hierarchies. Reading also parses the
/// templates it nests (best effort), so that an asynchronous load does all file work off the main thread.
/// </summary>
internal sealed class TemplateLoader : AssetLoader
{
    public TemplateLoader() : base(typeof(GameObject), ".json") { }

    public sealed class Data : IDisposable
    {
        public Data(JsonSource root, List<JsonSource> nested) { Root = root; Nested = nested; }
        public JsonSource Root { get; }
        public List<JsonSource> Nested { get; }

        public void Dispose()
        {
            Root.Dispose();
            foreach (var n in Nested) n.Dispose();
        }
    }

    public override object? Read(ResourceManager resources, string path, string file)
    {
        var root = resources.TakePreparsed(path) ?? JsonSource.Read(path, file, resources.DisplayName(file));
        var nested = new List<JsonSource>();
        // The set starts with this template's own path, so a template that nests itself is not
        // parsed again.
        Preparse(resources, root, nested, new HashSet<string>(StringComparer.Ordinal) { path });
        return new Data(root, nested);
    }

    public override object Create(ResourceManager resources, string path, object? data)
    {
        var d = (Data)data!;
        // This has to come before Build, because the nested loads happen inside it.
        foreach (var n in d.Nested) resources.OfferPreparsed(n);
        try { return TemplateBuilder.Build(resources, d.Root); }
        finally
        {
            d.Root.Dispose();
            // Runs after a failed build as well, so no offered source stays behind with the
            // manager.
            foreach (var n in d.Nested) resources.WithdrawPreparsed(n);
        }
    }

    private void Preparse(ResourceManager resources, JsonSource src, List<JsonSource> into, HashSet<string> seen)
    {
        var paths = new List<string>();
        CollectNested(src.Root, paths);
        foreach (var raw in paths)
        {
            try
            {
                var path = resources.KeyPath(raw, this);
                // A template nested twice is parsed once, a cycle ends here, and one that is
                // already cached needs no parsing.
                if (!seen.Add(path) || resources.IsCached(typeof(GameObject), path)) continue;
                var file = resources.ResolveFile(path, this);
                var nested = JsonSource.Read(path, file, resources.DisplayName(file));
                into.Add(nested);
                Preparse(resources, nested, into, seen);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or ContentException)
            {
                // Reported with its place in the template when the template is built.
            }
        }
    }

    /// <summary>
    /// Matches by key name at any depth, without regard to whether the key belongs to a node, so a
    /// string member of a component called "template" is collected too.
    /// </summary>
    private static void CollectNested(JsonElement e, List<string> into)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name == "template" && p.Value.ValueKind == JsonValueKind.String) into.Add(p.Value.GetString()!);
                    else CollectNested(p.Value, into);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CollectNested(item, into);
                break;
        }
    }
}
