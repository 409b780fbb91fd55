using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Generation;

/// <summary>
/// Merges the still scenery of a stage into few meshes when its template is prepared: every visible
/// opaque mesh that can never move or change its look relative to the stage goes into one mesh per
/// look (emission, lighting, shadow), its material colour baked into its vertex colours, on a child
/// of the stage. The merged parts stay as they were (colliders, bodies, effects) with their renderers
/// hidden, and each part that cast a blob shadow still casts its own (<see cref="MeshRenderer.ShadowCasters"/>).
/// A stage then costs the renderer a few draws instead of one per part.
/// </summary>
/// <remarks>
/// A part is still when its object and every object above it up to the stage carry nothing but
/// components known not to move, hide or recolour what they sit on (<see cref="IsInert"/>): a rigid
/// body that is kinematic and stays so, colliders, and the obstacle and goal components that only
/// report strikes or start effects. Anything else on the way (a mover, a spinning coin, a car, a
/// breaking piece, a human) keeps the part out.
/// </remarks>
public static class StaticMeshMerger
{
    public const string MERGED_NAME = "StaticScenery";

    /// <summary>Merges the still meshes under <paramref name="stage"/>; returns how many renderers were merged.</summary>
    public static int Merge(Stage stage)
    {
        var root = stage.GameObject;
        var rootInverse = Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var groups = new Dictionary<Look, List<MeshRenderer>>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!r.Enabled || !r.Visible || r.Mesh is not { } mesh || mesh.Indices.Length == 0) continue;
            if (r.Material.Transparent || r == stage.planeRenderer || r == stage.planeMesh) continue;
            if (!IsStill(r.Transform, root.Transform)) continue;
            var look = new Look(r.Material.Emission, r.Material.Unlit, r.CastShadows);
            if (!groups.TryGetValue(look, out var list)) groups[look] = list = new List<MeshRenderer>();
            list.Add(r);
        }

        int merged = 0;
        foreach (var (look, parts) in groups)
        {
            if (parts.Count < 2) continue;
            var casters = look.CastShadows ? new List<Bounds>(parts.Count) : null;
            var mesh = Combine(parts, rootInverse, casters);
            var go = new GameObject(root.World, MERGED_NAME, root.Scene);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = new Material { Name = "static scenery", Emission = look.Emission, Unlit = look.Unlit };
            renderer.CastShadows = look.CastShadows;
            renderer.ShadowCasters = casters?.ToArray();
            foreach (var p in parts) p.Visible = false;
            merged += parts.Count;
        }
        return merged;
    }

    /// <summary>Whether nothing on the way from <paramref name="t"/> up to <paramref name="root"/> can move it or change its look.</summary>
    private static bool IsStill(Transform t, Transform root)
    {
        for (var at = t; at != null && at != root; at = at.Parent)
        {
            var go = at.GameObject;
            if (!go.ActiveSelf) return false;
            foreach (var c in go.Components)
                if (!IsInert(c)) return false;
        }
        return true;
    }

    /// <summary>Components that never move, hide or recolour their object or what is under it.</summary>
    private static bool IsInert(Component c) => c switch
    {
        MeshRenderer or Collider => true,
        Rigidbody body => body.IsKinematic,
        CollisionObstracle or CollisionEffect or Hydrant or SnowMan or BreakingObstacle or FootballGoal => true,
        _ => false,
    };

    /// <summary>The parts in the stage's space, one mesh; the boxes of the parts that cast shadows go into <paramref name="casters"/>.</summary>
    private static Mesh Combine(List<MeshRenderer> parts, Matrix4x4 rootInverse, List<Bounds>? casters)
    {
        int vertices = 0, indices = 0;
        foreach (var p in parts) { vertices += p.Mesh!.Vertices.Length; indices += p.Mesh.Indices.Length; }
        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        var c = new Color[vertices];
        var idx = new int[indices];
        int vi = 0, ii = 0;
        foreach (var p in parts)
        {
            var mesh = p.Mesh!;
            var m = p.Transform.LocalToWorldMatrix * rootInverse;
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var tint = p.Material.Color;
            int first = vi;
            for (int k = 0; k < mesh.Vertices.Length; k++, vi++)
            {
                v[vi] = Vector3.Transform(mesh.Vertices[k], m);
                var normal = k < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[k], normalMatrix) : Vector3.UnitY;
                n[vi] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
                var vc = k < mesh.Colors.Length ? mesh.Colors[k] : Color.White;
                c[vi] = new Color(vc.R * tint.R, vc.G * tint.G, vc.B * tint.B, vc.A * tint.A);
            }
            foreach (var index in mesh.Indices) idx[ii++] = first + index;
            if (casters != null)
            {
                var (min, max) = mesh.Bounds();
                casters.Add(Bounds.FromMinMax(min, max).TransformedBy(m));
            }
        }
        return new Mesh(MERGED_NAME) { Vertices = v, Normals = n, Colors = c, Indices = idx };
    }

    private readonly record struct Look(Color Emission, bool Unlit, bool CastShadows);
}
