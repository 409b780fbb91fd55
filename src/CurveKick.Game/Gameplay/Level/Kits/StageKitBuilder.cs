using System.Numerics;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Assembles a kit's objects under an inactive root, so that every component has its values before it
/// wakes, as a template's would; <see cref="End"/> places the root and activates it.
/// </summary>
internal sealed class StageKitBuilder
{
    private readonly World world;

    public StageKitBuilder(World world) => this.world = world;

    public GameObject Begin(string name, Transform? parent)
    {
        var root = new GameObject(world, name);
        root.SetActive(false);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        return root;
    }

    public GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion? localRotation = null, string? tag = null)
    {
        var go = new GameObject(world, name, parent.Scene);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        if (localRotation is { } rotation) go.Transform.LocalRotation = rotation;
        if (tag != null) go.Tag = tag;
        return go;
    }

    public static MeshRenderer Render(GameObject go, Mesh mesh, Material material) =>
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });

    public static BoxCollider Box(GameObject go, Vector3 size, bool isTrigger = false) =>
        go.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = isTrigger; });

    public static GameObject End(GameObject root, Vector3 localPosition)
    {
        root.Transform.LocalPosition = localPosition;
        root.SetActive(true);
        return root;
    }
}
