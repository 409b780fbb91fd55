/*
 * Turns a JSON object into a Material in two steps: Read parses the file, and Create fills a new
 * Material from the parsed members. Read can run on a worker thread under LoadAsync, while Create
 * runs later with its result.
 */
using System.Text.Json;

namespace CurveKick.Engine.Resources;

/// <summary>Materials as JSON: <c>{"color": "#3FA34D", "emission": "#000000", "unlit": false, "transparent": false}</c>.</summary>
internal sealed class MaterialLoader : AssetLoader
{
    public MaterialLoader() : base(typeof(Material), ".json") { }

    public override object? Read(ResourceManager resources, string path, string file) =>
        JsonSource.Read(path, file, resources.DisplayName(file));

    public override object Create(ResourceManager resources, string path, object? data)
    {
        // Takes ownership of what Read returned and disposes it even when a member is rejected.
        using var src = (JsonSource)data!;
        var reader = new TemplateValueReader(src, resources, null);
        if (src.Root.ValueKind != JsonValueKind.Object) throw reader.Fail(JsonPath.Root, "expected a material object {\"color\": ...}");
        // "stage/grass" gives the name "grass".
        var slash = path.LastIndexOf('/');
        var material = new Material { Name = slash < 0 ? path : path[(slash + 1)..] };
        reader.ApplyMembers(material, typeof(Material), src.Root, JsonPath.Root, null);
        return material;
    }
}
