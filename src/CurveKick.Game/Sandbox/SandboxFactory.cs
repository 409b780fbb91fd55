using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Sandbox;

/// <summary>
/// A hand-built field shown until the game's own scenes exist: striped pitch with lines, a goal with
/// a net, a tribune with a crowd, a footballer, a defender wall and a keeper in two kits, a bouncing
/// ball, the sun and the camera behind the ball looking down the field.
/// </summary>
public static class SampleScene
{
    public const string Name = "sample";

    public static readonly Color PlayerKit = Color.FromHex("#2B59C3");
    public static readonly Color OpponentKit = Color.FromHex("#FFC629");
    public const float GoalZ = 20f;
    public const float BallRadius = 0.25f;

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    /// <summary>Builds the scene's objects into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var world = scene.World;

        var camera = new GameObject(world, "Main Camera", scene).AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.NearClip = 0.3f;
        camera.FarClip = 220f;
        camera.SkyTop = Color.FromHex("#3E8FE8");
        camera.SkyBottom = Color.FromHex("#D4EEFF");
        camera.FogColor = Color.FromHex("#D4EEFF");
        camera.FogDensity = 0.011f;
        camera.Transform.Position = new Vector3(0, 5.6f, -6f);
        camera.Transform.LookAt(new Vector3(0, 0, 6f));

        var sun = new GameObject(world, "Sun", scene).AddComponent<Light>();
        sun.Color = Color.FromHex("#FFF3DC");
        sun.Intensity = 0.78f;
        sun.Ambient = Color.FromHex("#8C9CBF");
        sun.Transform.Rotation = MathUtil.LookRotation(new Vector3(-0.45f, -1f, 0.55f), Vector3.UnitY);

        BuildGround(world, scene);
        BuildGoal(world, scene);
        BuildTribune(world, scene);
        BuildFigures(world, scene);

        var ball = Renderer(world, scene, "Ball", FootballMesh(), Color.White, new Vector3(0, BallRadius, 0));
        ball.GameObject.AddComponent<BouncingBall>();

        var ring = Renderer(world, scene, "Aim Ring", MeshBuilder.Ring(0.45f, 0.6f, 40), Color.FromHex("#FFE14D"), Vector3.Zero);
        ring.Material.Unlit = true;
        ring.CastShadows = false;
        ring.Visible = false;
        var marker = new GameObject(world, "Pointer Marker", scene).AddComponent<PointerMarker>();
        marker.Ring = ring;
        marker.Anchor = ball.Transform;
    }

    private static void BuildGround(World world, Scene scene)
    {
        var pitch = MeshBuilder.Plane(46f, 90f, 18, Color.FromHex("#4CB648"), Color.FromHex("#41A43F"));
        Renderer(world, scene, "Pitch", pitch, Color.White, new Vector3(0, 0, 12f)).CastShadows = false;
        // The grass around the pitch, as a frame so that it is not drawn again under the pitch.
        var rough = Color.FromHex("#3A8F3C");
        var surround = Mesh.Combine(new[]
        {
            (MeshBuilder.Plane(87f, 320f, 1, rough), Matrix4x4.CreateTranslation(-66.5f, 0, 40f), Color.White),
            (MeshBuilder.Plane(87f, 320f, 1, rough), Matrix4x4.CreateTranslation(66.5f, 0, 40f), Color.White),
            (MeshBuilder.Plane(46f, 143f, 1, rough), Matrix4x4.CreateTranslation(0, 0, 128.5f), Color.White),
            (MeshBuilder.Plane(46f, 87f, 1, rough), Matrix4x4.CreateTranslation(0, 0, -76.5f), Color.White),
        }, "surround");
        Renderer(world, scene, "Surround", surround, Color.White, Vector3.Zero).CastShadows = false;

        // Pitch markings as one flat mesh: goal line, six-yard box, penalty box, penalty spot and arc.
        const float w = 0.12f, y = 0.012f;
        var white = Color.White;
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        void Line(float x0, float z0, float x1, float z1)
        {
            var size = new Vector3(MathF.Max(MathF.Abs(x1 - x0), w), 0.01f, MathF.Max(MathF.Abs(z1 - z0), w));
            parts.Add((MeshBuilder.Box(size), Matrix4x4.CreateTranslation((x0 + x1) / 2, y, (z0 + z1) / 2), white));
        }
        Line(-22f, GoalZ, 22f, GoalZ);
        Line(-9.16f, GoalZ - 5.5f, 9.16f, GoalZ - 5.5f);
        Line(-9.16f, GoalZ - 5.5f, -9.16f, GoalZ);
        Line(9.16f, GoalZ - 5.5f, 9.16f, GoalZ);
        Line(-20.16f, GoalZ - 16.5f, 20.16f, GoalZ - 16.5f);
        Line(-20.16f, GoalZ - 16.5f, -20.16f, GoalZ);
        Line(20.16f, GoalZ - 16.5f, 20.16f, GoalZ);
        Line(-22f, GoalZ - 60f, -22f, GoalZ);
        Line(22f, GoalZ - 60f, 22f, GoalZ);
        parts.Add((MeshBuilder.Disc(0.2f, 16), Matrix4x4.CreateTranslation(0, y, GoalZ - 11f), white));
        var arc = MeshBuilder.Ring(9.15f - w / 2, 9.15f + w / 2, 64);
        parts.Add((KeepBelowZ(arc, -5.5f), Matrix4x4.CreateTranslation(0, y, GoalZ - 11f), white));
        Renderer(world, scene, "Lines", Mesh.Combine(parts, "lines"), Color.White, Vector3.Zero).CastShadows = false;
    }

    private static void BuildGoal(World world, Scene scene)
    {
        const float halfWidth = 3.66f, height = 2.44f, depth = 1.8f, post = 0.08f;
        var goal = new GameObject(world, "Goal", scene);
        goal.Transform.Position = new Vector3(0, 0, GoalZ);
        var postMesh = MeshBuilder.Cylinder(post, height + post, 10);
        Child(goal, "Post L", postMesh, Color.White, new Vector3(-halfWidth, (height + post) / 2, 0), Quaternion.Identity);
        Child(goal, "Post R", postMesh, Color.White, new Vector3(halfWidth, (height + post) / 2, 0), Quaternion.Identity);
        Child(goal, "Crossbar", MeshBuilder.Cylinder(post, halfWidth * 2 + post * 2, 10), Color.White,
            new Vector3(0, height, 0), MathUtil.Euler(0, 0, 90));

        // The net: thin cords over a faint veil, back wall, sides and roof.
        var cords = new List<(Mesh, Matrix4x4, Color)>();
        var cord = Color.FromHex("#F4F7FA");
        const float t = 0.025f, step = 0.45f;
        for (float x = -halfWidth; x <= halfWidth + 0.01f; x += step)
            cords.Add((MeshBuilder.Box(new Vector3(t, height, t)), Matrix4x4.CreateTranslation(x, height / 2, depth), cord));
        for (float yy = step; yy <= height + 0.01f; yy += step)
            cords.Add((MeshBuilder.Box(new Vector3(halfWidth * 2, t, t)), Matrix4x4.CreateTranslation(0, yy, depth), cord));
        for (float z = step; z < depth; z += step)
        {
            cords.Add((MeshBuilder.Box(new Vector3(halfWidth * 2, t, t)), Matrix4x4.CreateTranslation(0, height, z), cord));
            cords.Add((MeshBuilder.Box(new Vector3(t, height, t)), Matrix4x4.CreateTranslation(-halfWidth, height / 2, z), cord));
            cords.Add((MeshBuilder.Box(new Vector3(t, height, t)), Matrix4x4.CreateTranslation(halfWidth, height / 2, z), cord));
        }
        for (float x = -halfWidth; x <= halfWidth + 0.01f; x += step)
            cords.Add((MeshBuilder.Box(new Vector3(t, t, depth)), Matrix4x4.CreateTranslation(x, height, depth / 2), cord));
        var net = Child(goal, "Net", Mesh.Combine(cords, "net"), Color.White, Vector3.Zero, Quaternion.Identity);
        net.CastShadows = false;

        var veilParts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Box(new Vector3(halfWidth * 2, height, 0.01f)), Matrix4x4.CreateTranslation(0, height / 2, depth), Color.White),
            (MeshBuilder.Box(new Vector3(halfWidth * 2, 0.01f, depth)), Matrix4x4.CreateTranslation(0, height, depth / 2), Color.White),
            (MeshBuilder.Box(new Vector3(0.01f, height, depth)), Matrix4x4.CreateTranslation(-halfWidth, height / 2, depth / 2), Color.White),
            (MeshBuilder.Box(new Vector3(0.01f, height, depth)), Matrix4x4.CreateTranslation(halfWidth, height / 2, depth / 2), Color.White),
        };
        var veil = Child(goal, "Net Veil", Mesh.Combine(veilParts, "veil"), Color.White.WithAlpha(0.22f), Vector3.Zero, Quaternion.Identity);
        veil.Material.Transparent = true;
        veil.CastShadows = false;
    }

    private static void BuildTribune(World world, Scene scene)
    {
        var random = world.Random;
        var parts = new List<(Mesh, Matrix4x4, Color)>();
        var concrete = Color.FromHex("#A7B0BC");
        var shirts = new[] { "#E8453C", "#FFFFFF", "#2B59C3", "#FFC629", "#F08A24", "#3BB273", "#8E5CD9", "#1F2A44" };
        const float z0 = 33f, width = 64f, stepDepth = 1.5f, stepHeight = 0.8f;
        const int rows = 4;
        // Advertising boards behind the goal line.
        var boards = new[] { "#E8453C", "#2B59C3", "#FFC629", "#FFFFFF" };
        for (int i = 0; i < 8; i++)
            parts.Add((MeshBuilder.Box(new Vector3(5.8f, 0.9f, 0.2f)), Matrix4x4.CreateTranslation(-21f + i * 6f, 0.45f, 27f), Color.FromHex(boards[i % boards.Length])));
        for (int r = 0; r < rows; r++)
        {
            float top = (r + 1) * stepHeight + 0.6f;
            float z = z0 + r * stepDepth;
            parts.Add((MeshBuilder.Box(new Vector3(width, top, stepDepth)), Matrix4x4.CreateTranslation(0, top / 2, z + stepDepth / 2), concrete));
            for (float x = -width / 2 + 0.5f; x < width / 2 - 0.4f; x += 0.72f)
            {
                if (random.Chance(0.12f)) continue;
                var shirt = Color.FromHex(shirts[random.Range(0, shirts.Length)]);
                float h = random.Range(0.55f, 0.75f);
                parts.Add((MeshBuilder.Box(new Vector3(0.5f, h, 0.4f)), Matrix4x4.CreateTranslation(x + random.Range(-0.06f, 0.06f), top + h / 2, z + 0.6f), shirt));
                parts.Add((MeshBuilder.Box(new Vector3(0.32f, 0.3f, 0.32f)), Matrix4x4.CreateTranslation(x, top + h + 0.17f, z + 0.6f), Color.FromHex("#E9B48C")));
            }
        }
        Renderer(world, scene, "Tribune", Mesh.Combine(parts, "tribune"), Color.White, Vector3.Zero).CastShadows = false;
    }

    private static void BuildFigures(World world, Scene scene)
    {
        var player = FigureMesh(PlayerKit, Color.FromHex("#F4F4F4"), Color.FromHex("#7A4A2A"));
        var opponent = FigureMesh(OpponentKit, Color.FromHex("#1F2A44"), Color.FromHex("#2A1E14"));
        var footballer = Renderer(world, scene, "Footballer", player, Color.White, new Vector3(-0.95f, 0, -0.9f));
        footballer.Transform.Rotation = MathUtil.Euler(0, 25f, 0);
        var facing = MathUtil.Euler(0, 180f, 0);
        float[] wall = { 1.6f, 2.4f, 3.2f };
        for (int i = 0; i < wall.Length; i++)
            Renderer(world, scene, $"Defender {i + 1}", opponent, Color.White, new Vector3(wall[i], 0, 9.5f)).Transform.Rotation = facing;
        Renderer(world, scene, "Defender 4", opponent, Color.White, new Vector3(-3.2f, 0, 13.5f)).Transform.Rotation = MathUtil.Euler(0, 160f, 0);
        Renderer(world, scene, "Goalkeeper", FigureMesh(Color.FromHex("#FF6B3D"), Color.FromHex("#1F2A44"), Color.FromHex("#2A1E14")),
            Color.White, new Vector3(0.3f, 0, GoalZ - 0.6f)).Transform.Rotation = facing;
    }

    /// <summary>A chunky figure about 2 units tall facing +z: big head, short legs, kit, shorts and skin.</summary>
    public static Mesh FigureMesh(Color kit, Color shorts, Color hair)
    {
        var skin = Color.FromHex("#F1C09A");
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Capsule(0.13f, 0.72f, 8, 2), Matrix4x4.CreateTranslation(-0.15f, 0.36f, 0), skin),
            (MeshBuilder.Capsule(0.13f, 0.72f, 8, 2), Matrix4x4.CreateTranslation(0.15f, 0.36f, 0), skin),
            (MeshBuilder.Cylinder(0.15f, 0.2f, 8), Matrix4x4.CreateTranslation(-0.15f, 0.1f, 0.03f), shorts.Scaled(0.9f)),
            (MeshBuilder.Cylinder(0.15f, 0.2f, 8), Matrix4x4.CreateTranslation(0.15f, 0.1f, 0.03f), shorts.Scaled(0.9f)),
            (MeshBuilder.Box(new Vector3(0.58f, 0.3f, 0.36f)), Matrix4x4.CreateTranslation(0, 0.72f, 0), shorts),
            (MeshBuilder.Capsule(0.33f, 0.95f, 10, 2), Matrix4x4.CreateTranslation(0, 1.12f, 0), kit),
            (MeshBuilder.Capsule(0.1f, 0.62f, 8, 2), Matrix4x4.CreateRotationZ(0.25f) * Matrix4x4.CreateTranslation(-0.43f, 1.1f, 0), kit),
            (MeshBuilder.Capsule(0.1f, 0.62f, 8, 2), Matrix4x4.CreateRotationZ(-0.25f) * Matrix4x4.CreateTranslation(0.43f, 1.1f, 0), kit),
            (MeshBuilder.Sphere(0.31f, 1), Matrix4x4.CreateTranslation(0, 1.82f, 0), skin),
            (MeshBuilder.Sphere(0.32f, 1), Matrix4x4.CreateScale(1f, 0.55f, 1f) * Matrix4x4.CreateTranslation(0, 1.98f, -0.03f), hair),
            (MeshBuilder.Sphere(0.045f, 0), Matrix4x4.CreateTranslation(-0.11f, 1.86f, 0.28f), Color.FromHex("#1B1B1B")),
            (MeshBuilder.Sphere(0.045f, 0), Matrix4x4.CreateTranslation(0.11f, 1.86f, 0.28f), Color.FromHex("#1B1B1B")),
        };
        return Mesh.Combine(parts, "figure");
    }

    /// <summary>A low-poly football: white faces with dark patches around the twelve icosahedron corners.</summary>
    public static Mesh FootballMesh()
    {
        var mesh = MeshBuilder.Sphere(BallRadius, 2);
        var corners = MeshBuilder.Sphere(1f, 0).Vertices;
        var dark = Color.FromHex("#20232A");
        var colors = mesh.Colors;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var dir = Vector3.Normalize(mesh.Vertices[idx[t]] + mesh.Vertices[idx[t + 1]] + mesh.Vertices[idx[t + 2]]);
            bool patch = false;
            foreach (var c in corners) if (Vector3.Dot(dir, c) > 0.93f) { patch = true; break; }
            if (patch) colors[idx[t]] = colors[idx[t + 1]] = colors[idx[t + 2]] = dark;
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Keeps the triangles whose centre lies at or below <paramref name="maxZ"/> (the arc outside the box).</summary>
    private static Mesh KeepBelowZ(Mesh mesh, float maxZ)
    {
        var keep = new List<int>();
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var c = (mesh.Vertices[mesh.Indices[i]] + mesh.Vertices[mesh.Indices[i + 1]] + mesh.Vertices[mesh.Indices[i + 2]]) / 3f;
            if (c.Z <= maxZ) { keep.Add(mesh.Indices[i]); keep.Add(mesh.Indices[i + 1]); keep.Add(mesh.Indices[i + 2]); }
        }
        mesh.Indices = keep.ToArray();
        return mesh;
    }

    private static MeshRenderer Renderer(World world, Scene scene, string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(world, name, scene);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Name = name, Color = color };
        return r;
    }

    private static MeshRenderer Child(GameObject parent, string name, Mesh mesh, Color color, Vector3 localPosition, Quaternion localRotation)
    {
        var go = new GameObject(parent.World, name, parent.Scene);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalRotation = localRotation;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Name = name, Color = color };
        return r;
    }
}
