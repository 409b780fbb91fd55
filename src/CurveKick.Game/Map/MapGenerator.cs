using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.WorldMap;

/// <summary>
/// Lays out the map's strip: one small stage model per level in its level's scenery (a model is not
/// used twice in a stretch of one scenery until all of that scenery's have been), a transition piece
/// where the scenery changes, the level numbers and goal frames. The stages stand at
/// x = <see cref="MAP_X_POSITION"/>; their ground planes and the transition pieces are merged, from
/// copies placed at x = 6000, into one ground mesh whose object sits so that it lies under the strip.
/// </summary>
public sealed class MapGenerator : Component
{
    public const float MAP_X_POSITION = 3000f;
    /// <summary>Where the pieces of the merged ground are placed before they are merged.</summary>
    public const float MERGE_X_POSITION = 6000f;

    public Camera? mapCamera;
    public Material? numberDefaultMaterial;
    public Material? nextLevelNumberMaterial;
    /// <summary>Height of the transition pieces.</summary>
    public float intermediateYPosition = -2.5f;
    public MeshRenderer? groundMeshFilter;
    public List<IntermediateStageInfo> intermediateStageInfos = new();
    public List<MapStage> stages = new();
    /// <summary>Name of the looping effect at the number of the level to play.</summary>
    public string numberEffect = "";
    public Vector3 numberOffset;
    public float leftXOffset;
    public float rightXOffset;
    public MapNumber? numberPrefab;
    /// <summary>A number above the player's level counts as scrolled to once it comes this close to the camera (view depth).</summary>
    public float scrolledLevelDepth = 300f;
    /// <summary>How far the ground's collider reaches below its surface.</summary>
    public float groundThickness = 1f;

    private readonly List<MapStage> existedStages = new();
    private readonly List<(Mesh Mesh, Matrix4x4 Transform, Color Tint)> combineInstances = new();
    private readonly List<Material> materials = new();
    private readonly List<MapStage> notGeneratedMapStages = new();
    private readonly List<Transform> numberTransforms = new();
    private readonly List<int> numberValues = new();
    private readonly List<MapNumber> numbers = new();
    private readonly List<GameObject> pieces = new();
    private EffectHandler? numberEffectInstance;
    private int ourLevelNumber;
    /// <summary>Top of the stages' ground planes: the balls roll there, whatever stands on the transition pieces.</summary>
    private float surfaceY;

    /// <summary>Numbers above the player's level that have come within <see cref="scrolledLevelDepth"/> of the camera.</summary>
    public int ScrolledLevels { get; private set; }

    public IReadOnlyList<MapStage> ExistedStages => existedStages;
    public IReadOnlyList<MapNumber> Numbers => numbers;
    /// <summary>The transition pieces laid, in strip order.</summary>
    public IReadOnlyList<GameObject> Pieces => pieces;
    public int OurLevelNumber => ourLevelNumber;

    /// <summary>
    /// Lays the stages of <paramref name="types"/> one after another along z from z = 0, their numbers
    /// from <paramref name="startLevelNumber"/>; <paramref name="mainStageIndex"/> is the level to play.
    /// </summary>
    public List<MapStage> GenerateMap(List<StageType> types, int mainStageIndex, int startLevelNumber)
    {
        ClearLayout();
        notGeneratedMapStages.Clear();
        ScrolledLevels = 0;
        surfaceY = float.MinValue;
        if (types.Count == 0) return new List<MapStage>();

        float a = GetStageByType(types[0])?.ZSize ?? 0f;
        var prev = types[0];
        for (int i = 0; i < types.Count; i++)
        {
            if (i > 0 && types[i] != prev)
            {
                LayPiece(prev, types[i], ref a);
                notGeneratedMapStages.Clear();
            }
            var template = GetStageByType(types[i]);
            if (template == null) continue;
            var stage = World.Instantiate(template, Transform);
            float h = stage.ZSize;
            stage.Transform.Position = new Vector3(MAP_X_POSITION, 0f, a + h);
            if (stage.planeRenderer is { } plane)
            {
                var p = plane.Transform.Position;
                plane.Transform.Position = new Vector3(MERGE_X_POSITION, p.Y, p.Z);
                AddToCombine(plane.Mesh, plane.Transform, plane.Material);
                if (plane.Mesh != null) surfaceY = MathF.Max(surfaceY, Vector3.Transform(plane.Mesh.Bounds().Max, plane.Transform.LocalToWorldMatrix).Y);
                if (plane.GameObject == stage.GameObject) plane.Visible = false;
                else plane.GameObject.SetActive(false);
            }
            existedStages.Add(stage);
            a += 2f * h;
            prev = types[i];
        }

        ourLevelNumber = startLevelNumber + mainStageIndex;
        GenerateMapNumbers(existedStages, mainStageIndex, startLevelNumber);
        CreateGround();
        return new List<MapStage>(existedStages);
    }

    /// <summary>Takes down a layout made before (the map is laid out once per opening; this keeps a second call sound).</summary>
    private void ClearLayout()
    {
        foreach (var s in existedStages) if (!s.IsDestroyed) World.Destroy(s.GameObject);
        foreach (var n in numbers) if (!n.IsDestroyed) World.Destroy(n.GameObject);
        foreach (var p in pieces) if (!p.IsDestroyed) World.Destroy(p);
        existedStages.Clear();
        numbers.Clear();
        pieces.Clear();
        combineInstances.Clear();
        materials.Clear();
        numberTransforms.Clear();
        numberValues.Clear();
        numberEffectInstance = null;
        if (groundMeshFilter != null && groundMeshFilter.GetComponent<BoxCollider>() is { } box) World.Destroy(box);
    }

    /// <summary>The transition piece between a <paramref name="from"/> stretch and a following <paramref name="to"/> one, when there is one.</summary>
    private void LayPiece(StageType from, StageType to, ref float a)
    {
        MeshRenderer? template = null;
        bool mirrored = false;
        foreach (var info in intermediateStageInfos)
        {
            if (info?.meshFilterPrefab == null) continue;
            if (info.from == from && info.to == to) template = info.meshFilterPrefab;
            else if (info.to == from && info.from == to) { template = info.meshFilterPrefab; mirrored = true; }
        }
        if (template == null) return;
        var piece = World.Instantiate(template, Transform);
        a += ZExtent(piece);
        piece.Transform.Position = new Vector3(MERGE_X_POSITION, intermediateYPosition, a);
        piece.Transform.Rotation = mirrored ? MathUtil.Euler(0f, 180f, 0f) : Quaternion.Identity;
        AddToCombine(piece.Mesh, piece.Transform, piece.Material);
        piece.Enabled = false;
        piece.Transform.Position = new Vector3(MAP_X_POSITION, intermediateYPosition, a);
        a += ZExtent(piece);
        pieces.Add(piece.GameObject);
    }

    /// <summary>Half the world length along z of a renderer's mesh.</summary>
    private static float ZExtent(MeshRenderer r)
    {
        if (r.Mesh is not { } mesh) return 0f;
        var (min, max) = mesh.Bounds();
        var m = r.Transform.LocalToWorldMatrix;
        var half = (max - min) * 0.5f;
        return MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z;
    }

    /// <summary>
    /// A stage model of <paramref name="type"/> not yet used since the last change of scenery (all of
    /// them again once each was used); a model of another scenery when there is none of this one.
    /// </summary>
    public MapStage? GetStageByType(StageType type)
    {
        var candidates = new List<MapStage>();
        foreach (var s in stages) if (s != null && s.StageType == type && !notGeneratedMapStages.Contains(s)) candidates.Add(s);
        if (candidates.Count == 0)
            foreach (var s in stages) if (s != null && s.StageType == type) candidates.Add(s);
        if (candidates.Count == 0)
        {
            World.Log.Warning($"map: no stage model of {type}; another scenery's stands in");
            foreach (var s in stages) if (s != null) candidates.Add(s);
            if (candidates.Count == 0) return null;
        }
        var chosen = candidates[World.Random.Range(0, candidates.Count)];
        notGeneratedMapStages.Add(chosen);
        return chosen;
    }

    /// <summary>Numbers and goal frames of the stages; returns the goal spots.</summary>
    public List<Vector3> GenerateMapNumbers(List<MapStage> mapStages, int mainStageIndex, int startLevelNumber)
    {
        var spots = new List<Vector3>(mapStages.Count);
        for (int i = 0; i < mapStages.Count; i++)
        {
            var stage = mapStages[i];
            int n = startLevelNumber + i;
            var spot = GoalSpot(stage, n);
            stage.SetGoalInfo(spot, i + 1 >= mainStageIndex);
            spots.Add(spot);
            if (numberPrefab == null) continue;
            var number = World.Instantiate(numberPrefab, Transform);
            number.Transform.Position = stage.Transform.Position + numberOffset;
            if (i == mainStageIndex && numberEffect.Length > 0)
            {
                numberEffectInstance = EffectSpawner.Spawn(EffectLibrary.For(World).Find(numberEffect), number.Transform.Position, number.Transform);
                numberEffectInstance?.PlayLoopingEffect(true);
            }
            number.SetNumber(n, i == mainStageIndex ? nextLevelNumberMaterial : numberDefaultMaterial);
            numbers.Add(number);
            if (n > ourLevelNumber)
            {
                numberTransforms.Add(number.Transform);
                numberValues.Add(n);
            }
        }
        return spots;
    }

    /// <summary>Where the goal of level number <paramref name="n"/> stands: in line with the ball for odd numbers, to the left at 2 mod 4, to the right at 0 mod 4.</summary>
    public Vector3 GoalSpot(MapStage stage, int n)
    {
        var ball = stage.BallPosition;
        var spot = new Vector3(ball.X, ball.Y, stage.GoalPosition.Z);
        if (n % 2 == 0) spot.X += Mod(n, 4) == 2 ? leftXOffset : rightXOffset;
        return spot;
    }

    private static int Mod(int n, int m) => ((n % m) + m) % m;

    public void AddToCombine(Mesh? mesh, Transform transform, Material? material)
    {
        if (mesh == null) return;
        var m = material ?? new Material();
        combineInstances.Add((mesh, transform.LocalToWorldMatrix, m.Color));
        materials.Add(m);
    }

    /// <summary>
    /// The merged ground: every combine entry in its place, each piece's material colour carried in
    /// its vertex colours, with one box collider under it for the balls, its top at the stages' ground.
    /// </summary>
    public void CreateGround()
    {
        if (groundMeshFilter == null || combineInstances.Count == 0) return;
        var mesh = Mesh.Combine(combineInstances, "map ground");
        groundMeshFilter.Mesh = mesh;
        groundMeshFilter.Material = new Material { Name = "map ground" };
        var go = groundMeshFilter.GameObject;
        var (min, max) = mesh.Bounds();
        float top = surfaceY > float.MinValue ? surfaceY - go.Transform.Position.Y : max.Y;
        float bottom = top - groundThickness;
        var size = new Vector3(max.X - min.X, top - bottom, max.Z - min.Z);
        var centre = new Vector3((min.X + max.X) * 0.5f, (bottom + top) * 0.5f, (min.Z + max.Z) * 0.5f);
        go.AddComponent<BoxCollider>(box =>
        {
            box.Size = size;
            box.Center = centre;
        });
    }

    public int CombinedPieceCount => combineInstances.Count;

    protected override void Update()
    {
        if (mapCamera == null || numberTransforms.Count == 0) return;
        for (int i = numberTransforms.Count - 1; i >= 0; i--)
        {
            var t = numberTransforms[i];
            if (t.GameObject.IsDestroyed || mapCamera.WorldToScreenPoint(t.Position).Z > scrolledLevelDepth) continue;
            ScrolledLevels += 1;
            World.Log.Debug($"map: level {numberValues[i]} came into view, {ScrolledLevels} scrolled");
            int last = numberTransforms.Count - 1;
            numberTransforms[i] = numberTransforms[last];
            numberValues[i] = numberValues[last];
            numberTransforms.RemoveAt(last);
            numberValues.RemoveAt(last);
        }
    }
}
