using System.Numerics;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Generation;

/// <summary>
/// The building half: instantiates a composed level stage behind stage along z, merges their ground
/// planes into one mesh with one collider, adds tribunes and the end-of-level piece, places the key,
/// stores the level and loads the next level's templates in the background while this one is played.
/// Also builds challenge levels, rebuilds one stage on revive and tears everything down between levels.
/// </summary>
public partial class Generator : IGeneratorStages
{
    public const string CHALLENGE_INDEX_ERROR = "CHELENGE #$@%' CONCHELES!!!";
    public const string GROUND_MESH_NAME = "GroundMesh";

    /// <summary>A stage was rebuilt on revive; raised before it takes the old stage's place in <see cref="Stages"/>.</summary>
    public static event Action<Stage>? OnStageReset { add => onStageReset.Add(value); remove => onStageReset.Remove(value); }
    private static readonly WorldEvent<Action<Stage>> onStageReset = new();

    // Editor data, set from "generation/generator.json" (see GeneratorData).
    public List<ChallengeStagesPathsByType> challengeStages = new();
    /// <summary>Content paths of the tribune templates beside Field stages; none when not set.</summary>
    public string? lastFieldTribunePrefab;
    public string? fieldTribunePrefab;
    public List<LastStageBytType> lastStagesBytType = new();
    /// <summary>The merged ground's collider: layer (the one the curve flight passes), thickness below the surface, surface values.</summary>
    public int groundLayer;
    public float groundThickness = 1f;
    public float groundFriction = 0.6f;
    public float groundBounciness;
    /// <summary>Test override: when set, <see cref="TESTPATHS"/> are built instead of the composed level.</summary>
    public LevelType testLevelType;
    public List<string>? TESTPATHS;

    internal readonly List<Stage> stages = new();
    /// <summary>The template path each built stage came from.</summary>
    internal readonly Dictionary<Stage, string> stagePrefabsByExistedStages = new();
    /// <summary>Templates loaded since the last completed level.</summary>
    internal readonly Dictionary<string, Stage> loadedPrefabs = new(StringComparer.Ordinal);
    /// <summary>World z at which the next stage is placed.</summary>
    internal float generatePos;
    internal GameObject? lastStagePiece;
    internal readonly List<GameObject> tribunes = new();

    // The preloaded next level.
    internal List<string>? nextGeneratedStagesPaths = new();
    internal Stage?[]? nextGeneratedStagesPrefabs;
    internal AsyncOperation?[]? requests;
    internal LevelType nextLevelType;
    internal int nextLevelNumber = -1;
    /// <summary>Completed special-event levels when the preload was composed: pre-built levels are indexed past them.</summary>
    private int nextLevelCompletedSpecialCount;
    /// <summary>Tells the current preload's load completions from those of a consumed or dropped one.</summary>
    private int preloadSerial;

    private Mesh?[] combineMeshes = Array.Empty<Mesh?>();
    private Matrix4x4[] combineMatrices = Array.Empty<Matrix4x4>();
    private MeshRenderer? groundRenderer;
    private BoxCollider? groundCollider;
    private readonly List<Stage> keyCandidates = new();
    private readonly List<string> builtPaths = new();

    /// <summary>The stages of the current level in play order.</summary>
    public IReadOnlyList<Stage> Stages => stages;
    public IReadOnlyList<GameObject> Tribunes => tribunes;
    public GameObject? LastStagePiece => lastStagePiece;
    public float GeneratePos => generatePos;
    /// <summary>The renderer of the merged ground on the generator's own object.</summary>
    public MeshRenderer GroundRenderer => groundRenderer ??= GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
    /// <summary>The merged ground's collider, once a level was built.</summary>
    public BoxCollider? GroundCollider => groundCollider;
    /// <summary>Level number the held preload was composed for; −1 when none is held.</summary>
    public int NextLevelNumber => nextGeneratedStagesPaths is { Count: > 0 } ? nextLevelNumber : -1;
    public IReadOnlyList<string>? NextGeneratedStagesPaths => nextGeneratedStagesPaths;
    /// <summary>The template path a built stage came from, or null.</summary>
    public string? PathOf(Stage stage) => stagePrefabsByExistedStages.TryGetValue(stage, out var path) ? path : null;
    /// <summary>Whether the template of <paramref name="path"/> is in the template cache.</summary>
    public bool IsTemplateCached(string path) => loadedPrefabs.ContainsKey(path);

    partial void AwakeBuilding()
    {
        TESTPATHS ??= new List<string>();
        if (stagesSource is null or DataStages) stagesSource = this;
        _ = GroundRenderer;
        Stage.OnGameKeyCollected += GameKeyCollected;
        LevelManager.OnLevelCompleted += LevelCompleted;
        StatisticsManager.OnCompletedLevelsChanged += Statistics_OnCompletedLevelsChanged;
    }

    protected override void OnDestroy()
    {
        Stage.OnGameKeyCollected -= GameKeyCollected;
        LevelManager.OnLevelCompleted -= LevelCompleted;
        StatisticsManager.OnCompletedLevelsChanged -= Statistics_OnCompletedLevelsChanged;
    }

    private void Statistics_OnCompletedLevelsChanged() => CompletedLevelsChanged(StatisticsManager.Instance.LastCompletedLevel);

    partial void ClearTemplateCache() => loadedPrefabs.Clear();

    bool IGeneratorStages.IsCurrentLevelSpecialEvent => stages.Count > 0 && stages[0] != null && stages[0].isForSpecialEventStage;

    StageType IGeneratorStages.GetTemplateStageType(string path) => GetStagePrefab<Stage>(path).stageType;

    // ---- Levels ----

    /// <summary>
    /// Builds level <paramref name="levelNumber"/> (the completed-levels count): the preloaded level
    /// when it was made for this number, else a fresh composition; then preloads the next level,
    /// stores the level, merges the ground and places the key. Call <see cref="ResetGenerator"/> first.
    /// </summary>
    public List<Stage> GenerateAndInstantiateLevel(int levelNumber, out LevelType levelType)
    {
        levelType = LevelType.None;
        List<string> paths;
        Stage?[]? templates = null;
        if (testLevelType is LevelType.Game or LevelType.Bonus)
        {
            levelType = testLevelType;
            paths = new List<string>(TESTPATHS ??= new List<string>());
        }
        else if (nextGeneratedStagesPrefabs is { Length: > 0 } && nextLevelNumber == levelNumber
                 && nextLevelCompletedSpecialCount == CompletedSpecialLevelsCount)
        {
            templates = nextGeneratedStagesPrefabs;
            paths = nextGeneratedStagesPaths!;
            levelType = nextLevelType;
            ForgetPreload();
        }
        else
        {
            // A preload composed before a special-event level was completed indexes the pre-built
            // levels one too far: compose afresh and preload again.
            if (nextGeneratedStagesPrefabs is { Length: > 0 } && nextLevelNumber == levelNumber) ForgetPreload();
            paths = GenerateLevel(levelNumber, LastCompletedStageType, true, out levelType);
        }

        InstantiateLevel(templates, paths);

        if (testLevelType == LevelType.None && nextGeneratedStagesPaths is not { Count: > 0 })
            PreloadNextLevel(levelNumber, levelType);

        // Not for a bonus level: its one stage would take the place of the first stage of the game level
        // of the same number, and when that game level was already built and stored (it was played
        // before the bonus level was finished) replaying it would start with the bonus stage.
        if (levelNumber >= pregeneratedStages.Count - 1 && levelType != LevelType.Bonus) SaveThisLastLevel(levelNumber, builtPaths);

        CreateGroundMesh();
        TryGenerateGameKey(levelNumber, levelType == LevelType.Bonus);
        World.Resources.UnloadUnusedAssets();
        PreloadNextPieces();
        return stages;
    }

    /// <summary>
    /// Builds the challenge level at the index the level manager keeps (<c>LastCompletedChallenge</c>);
    /// an index past the list builds the first challenge. No preload, no key, nothing stored.
    /// </summary>
    public List<Stage> GenerateAndInstantiateChallenge()
    {
        List<string> paths;
        if (testLevelType == LevelType.Challenge) paths = new List<string>(TESTPATHS ??= new List<string>());
        else
        {
            int index = LevelManager.Instance?.LastCompletedChallenge ?? Settings.Store.GetInt(LevelManager.LAST_COMPLETED_CHALLENGE, 0);
            if (index < 0 || index >= challengeStages.Count)
            {
                World.Log.Error(CHALLENGE_INDEX_ERROR);
                index = 0;
            }
            if (challengeStages.Count == 0) return stages;
            paths = new List<string>(challengeStages[index].paths);
        }
        InstantiateLevel(paths);
        CreateGroundMesh();
        World.Resources.UnloadUnusedAssets();
        return stages;
    }

    /// <summary>Destroys everything the generator built. The history, the preload and the template cache stay.</summary>
    public void ResetGenerator()
    {
        generatePos = 0f;
        while (stages.Count > 0)
        {
            var stage = stages[0];
            stages.RemoveAt(0);
            DestroyStage(stage);
        }
        foreach (var tribune in tribunes)
            if (tribune != null && !tribune.IsDestroyed) World.Destroy(tribune);
        tribunes.Clear();
        if (lastStagePiece != null && !lastStagePiece.IsDestroyed) World.Destroy(lastStagePiece);
        lastStagePiece = null;
        GroundRenderer.Mesh = null;
        // No invisible ground is left behind while no level stands.
        if (groundCollider != null) groundCollider.Enabled = false;
        stages.Clear();
        stagePrefabsByExistedStages.Clear();
    }

    /// <summary>
    /// Rebuilds stage <paramref name="stageNumber"/> of the current level from its template at the same
    /// place (used on revive); a stage that still held its key gets a new one. Returns the new stage,
    /// or null for a number that names no stage.
    /// </summary>
    public Stage? ResetStage(int stageNumber)
    {
        if (stageNumber < 0 || stageNumber >= stages.Count || stages[stageNumber] == null)
        {
            World.Log.Error($"ResetStage: the level has no stage {stageNumber} ({stages.Count} stages).");
            return null;
        }
        var old = stages[stageNumber];
        if (!stagePrefabsByExistedStages.Remove(old, out var path))
        {
            World.Log.Error($"ResetStage: stage {stageNumber} ('{old.GameObject.Name}') was not built from a template.");
            return null;
        }
        var position = old.Transform.Position;
        // A key already picked up is not handed out a second time.
        bool keepsKey = old.IsKeyOnStage && old.CurrentGameKey != null;
        DestroyStage(old);

        var template = GetStagePrefab<Stage>(path);
        var stage = World.Instantiate(template, Transform);
        stage.Transform.Position = position;
        stage.Transform.Rotation = template.Transform.Rotation;
        if (keepsKey) stage.CreateGameKey();
        onStageReset.In(World)?.Invoke(stage);
        stagePrefabsByExistedStages[stage] = path;
        HidePlane(stage);
        stages[stageNumber] = stage;
        return stage;
    }

    // ---- Instantiating ----

    /// <summary>Loads every template synchronously and builds the level.</summary>
    internal void InstantiateLevel(List<string> paths) => InstantiateLevel(null, paths);

    /// <summary>Builds the stages one behind the other from z = <see cref="generatePos"/>; an empty template slot is loaded synchronously.</summary>
    internal void InstantiateLevel(Stage?[]? generatedStages, List<string> paths)
    {
        int count = paths.Count;
        if (combineMeshes.Length != count + 1)
        {
            combineMeshes = new Mesh?[count + 1];
            combineMatrices = new Matrix4x4[count + 1];
        }
        else Array.Clear(combineMeshes);

        builtPaths.Clear();
        // Stages are placed by world position; the generator stands at the origin so the merged ground lines up.
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        for (int i = 0; i < count; i++)
        {
            var template = (generatedStages != null && i < generatedStages.Length ? generatedStages[i] : null)
                           ?? GetStagePrefab<Stage>(paths[i]);
            var stage = World.Instantiate(template, Transform);
            stage.Transform.Position = new Vector3(0f, 0f, generatePos);
            stage.Transform.Rotation = template.Transform.Rotation;
            generatePos += stage.ZSize;

            var plane = stage.planeMesh
                        ?? throw new InvalidOperationException($"Stage template '{paths[i]}' has no plane mesh to merge into the ground.");
            combineMeshes[i] = plane.Mesh;
            combineMatrices[i] = plane.Transform.LocalToWorldMatrix;
            HidePlane(stage);
            stages.Add(stage);
            stagePrefabsByExistedStages[stage] = paths[i];
            builtPaths.Add(paths[i]);
        }
        if (stages.Count == 0) return;

        var first = stages[0];
        foreach (var entry in lastStagesBytType)
        {
            if (entry == null || entry.type != first.stageType || entry.isForSpecialEventStage != first.isForSpecialEventStage) continue;
            if (!string.IsNullOrEmpty(entry.lastPiece))
            {
                lastStagePiece = World.Resources.Instantiate(entry.lastPiece, Transform);
                lastStagePiece.Transform.Position = new Vector3(0f, 0f, generatePos);
            }
            break;
        }

        // A level of another scenery starts the history of drawn templates anew.
        if (earlierGeneratedStages.Count > 0 && StageTypeByPath(earlierGeneratedStages[0]) != first.stageType)
            earlierGeneratedStages.Clear();
    }

    /// <summary>
    /// Merges the stages' ground planes, plus one more plane past the last stage, into the generator's
    /// own mesh with the first stage's ground material and one box collider; puts tribunes beside the
    /// Field stages.
    /// </summary>
    internal void CreateGroundMesh()
    {
        if (stages.Count == 0) return;
        int last = combineMeshes.Length - 1;
        var lastStage = stages[^1];
        var lastPlane = lastStage.planeMesh!;
        // The plane as it would lie in a further stage: the ground runs on one plane past the last stage.
        combineMeshes[last] = lastPlane.Mesh;
        combineMatrices[last] = lastPlane.Transform.LocalToWorldMatrix * Matrix4x4.CreateTranslation(0f, 0f, generatePos - lastStage.Transform.Position.Z);

        for (int i = 0; i < stages.Count; i++)
        {
            var stage = stages[i];
            if (stage.stageType != StageType.Field) continue;
            var path = i == stages.Count - 1 ? lastFieldTribunePrefab : fieldTribunePrefab;
            if (string.IsNullOrEmpty(path)) continue;
            var tribune = World.Resources.Instantiate(path, Transform);
            tribune.Transform.Position = stage.Transform.Position;
            tribunes.Add(tribune);
        }

        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        GameObject.SetActive(true);

        var ground = CombineGround();
        var renderer = GroundRenderer;
        renderer.Mesh = ground;
        var firstStage = stages[0];
        var material = firstStage.planeMat ?? firstStage.planeMesh?.Material;
        if (material != null) renderer.Material = material;
        FitGroundCollider(ground);
    }

    private Mesh CombineGround()
    {
        int vertices = 0, indices = 0;
        for (int i = 0; i < combineMeshes.Length; i++)
            if (combineMeshes[i] is { } m) { vertices += m.Vertices.Length; indices += m.Indices.Length; }

        var v = new Vector3[vertices];
        var n = new Vector3[vertices];
        var c = new Color[vertices];
        var idx = new int[indices];
        int vi = 0, ii = 0;
        for (int p = 0; p < combineMeshes.Length; p++)
        {
            if (combineMeshes[p] is not { } mesh) continue;
            var m = combineMatrices[p];
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int baseIndex = vi;
            for (int k = 0; k < mesh.Vertices.Length; k++, vi++)
            {
                v[vi] = Vector3.Transform(mesh.Vertices[k], m);
                var normal = k < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[k], normalMatrix) : Vector3.UnitY;
                n[vi] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : Vector3.UnitY;
                c[vi] = k < mesh.Colors.Length ? mesh.Colors[k] : Color.White;
            }
            foreach (var index in mesh.Indices) idx[ii++] = baseIndex + index;
        }
        return new Mesh(GROUND_MESH_NAME) { Vertices = v, Normals = n, Colors = c, Indices = idx };
    }

    /// <summary>
    /// One collider, refitted to every new ground (rather than one more per build). Flat planes give a
    /// box of no height, so the box reaches <see cref="groundThickness"/> below the surface.
    /// </summary>
    private void FitGroundCollider(Mesh ground)
    {
        GameObject.Layer = groundLayer;
        var (min, max) = ground.Bounds();
        float bottom = MathF.Min(min.Y, max.Y - groundThickness);
        var size = new Vector3(max.X - min.X, max.Y - bottom, max.Z - min.Z);
        var center = new Vector3((min.X + max.X) * 0.5f, (bottom + max.Y) * 0.5f, (min.Z + max.Z) * 0.5f);
        if (groundCollider == null || groundCollider.IsDestroyed)
        {
            groundCollider = GameObject.AddComponent<BoxCollider>(box =>
            {
                box.Size = size;
                box.Center = center;
                box.Friction = groundFriction;
                box.Bounciness = groundBounciness;
            });
        }
        else
        {
            groundCollider.Size = size;
            groundCollider.Center = center;
            groundCollider.Friction = groundFriction;
            groundCollider.Bounciness = groundBounciness;
            groundCollider.Enabled = true;
        }
    }

    /// <summary>The individual ground plane stays hidden: the merged ground shows it.</summary>
    private static void HidePlane(Stage stage)
    {
        var plane = stage.planeMesh;
        if (plane == null) return;
        if (plane.GameObject == stage.GameObject) plane.Visible = false; // a plane on the root cannot be switched off alone
        else plane.GameObject.SetActive(false);
    }

    /// <summary>Destroys the stage's object, when the stage exists.</summary>
    internal void DestroyStage(Stage? stage)
    {
        if (stage == null || stage.IsDestroyed) return;
        World.Destroy(stage.GameObject);
    }

    // ---- Key ----

    /// <summary>Places at most one game key on the built stages that can hold one.</summary>
    public void TryGenerateGameKey(int levelNumber, bool isBonusLevel)
    {
        keyCandidates.Clear();
        foreach (var stage in stages)
            if (stage != null && stage.IsGameKeyAvailable) keyCandidates.Add(stage);
        int index = ChooseGameKeyStage(levelNumber, isBonusLevel, keyCandidates.Count);
        if (index >= 0) keyCandidates[index].CreateGameKey();
        keyCandidates.Clear();
    }

    // ---- Preload ----

    /// <summary>Composes the level after <paramref name="levelNumber"/> and starts loading its templates.</summary>
    private void PreloadNextLevel(int levelNumber, LevelType builtType)
    {
        // After a bonus level comes the game level of the same number, and no second bonus.
        nextLevelNumber = builtType == LevelType.Bonus ? levelNumber : levelNumber + 1;
        int reached = ((IGeneratorStages)this).IsCurrentLevelSpecialEvent ? LastCompletedStageType : LastGeneratedStageType;
        nextLevelCompletedSpecialCount = CompletedSpecialLevelsCount;
        var paths = GenerateLevel(nextLevelNumber, reached, builtType != LevelType.Bonus, out nextLevelType);
        nextGeneratedStagesPaths = paths;
        nextGeneratedStagesPrefabs = new Stage?[paths.Count];
        requests = new AsyncOperation?[paths.Count];

        int serial = ++preloadSerial;
        for (int i = 0; i < paths.Count; i++)
        {
            var request = GetStagePrefabAsync(paths[i], out var loaded);
            if (request == null)
            {
                nextGeneratedStagesPrefabs[i] = loaded;
                continue;
            }
            requests[i] = request;
            int slot = i;
            var path = paths[i];
            request.Completed += _ => PreloadCompleted(serial, slot, path);
        }
    }

    /// <summary>
    /// Starts loading the end pieces and tribunes the preloaded level may need. Done after the unused
    /// assets were dropped, so that pieces this level did not use (a bonus level's, another scenery's)
    /// are in the cache again when the next level is built instead of being read then.
    /// </summary>
    private void PreloadNextPieces()
    {
        if (nextGeneratedStagesPaths is not { Count: > 0 } paths) return;
        var type = StageTypeByPath(paths[0]);
        foreach (var entry in lastStagesBytType)
            if (entry != null && entry.type == type) PreloadPiece(entry.lastPiece);
        bool field = false;
        foreach (var path in paths) field |= StageTypeByPath(path) == StageType.Field;
        if (!field) return;
        PreloadPiece(fieldTribunePrefab);
        PreloadPiece(lastFieldTribunePrefab);
    }

    private void PreloadPiece(string? path)
    {
        // A piece still cached finishes at once and stays cached until assets are next unloaded, after the build.
        if (!string.IsNullOrEmpty(path)) World.Resources.LoadAsync<GameObject>(path);
    }

    /// <summary>Fills a preload slot, unless the preload it was started for was consumed or dropped meanwhile.</summary>
    private void PreloadCompleted(int serial, int slot, string path)
    {
        if (serial != preloadSerial || nextGeneratedStagesPrefabs == null || slot >= nextGeneratedStagesPrefabs.Length) return;
        // The load's own handler has put the (prepared) template into the cache just before.
        if (loadedPrefabs.TryGetValue(path, out var stage)) nextGeneratedStagesPrefabs[slot] = stage;
        if (requests != null) requests[slot] = null;
    }

    private void ForgetPreload()
    {
        nextGeneratedStagesPaths = null;
        nextGeneratedStagesPrefabs = null;
        requests = null;
        preloadSerial++;
    }

    // ---- Templates ----

    /// <summary>Content path of a template's resource name: "field/easy_01" → "templates/stages/field/easy_01.t".</summary>
    public static string ContentPathOfResource(string resourceName) =>
        TEMPLATE_FOLDER + resourceName + TEMPLATE_EXTENSION[..^".json".Length];

    /// <summary>Turns loaded templates into the prototypes to copy; the loaded templates themselves when not set.</summary>
    public IStageTemplateSource? TemplateSource { get; set; }

    /// <summary>The template at a stored path, through the template cache; loaded synchronously when not cached.</summary>
    public T GetStagePrefab<T>(string path) where T : Component
    {
        if (!loadedPrefabs.TryGetValue(path, out var stage) || stage.IsDestroyed)
        {
            var contentPath = ContentPathOfResource(ResourceNameOf(path));
            stage = StageOf(contentPath, World.Resources.Load<GameObject>(contentPath));
            loadedPrefabs[path] = stage;
        }
        return stage as T ?? stage.GetComponent<T>()
            ?? throw new InvalidOperationException($"Stage template '{path}' has no {typeof(T).Name} on its root.");
    }

    public T GetStagePrefab<T>(List<string> paths, int index) where T : Component => GetStagePrefab<T>(paths[index]);

    /// <summary>
    /// Starts loading a template in the background, or gives it at once from the template cache (and
    /// returns null). A completed load enters the cache.
    /// </summary>
    public AsyncOperation? GetStagePrefabAsync(string path, out Stage? loadedPrefab)
    {
        if (loadedPrefabs.TryGetValue(path, out var cached) && !cached.IsDestroyed)
        {
            loadedPrefab = cached;
            return null;
        }
        loadedPrefab = null;
        var name = ResourceNameOf(path);
        World.Log.Info("AsyncLoad: " + name);
        var contentPath = ContentPathOfResource(name);
        var request = World.Resources.LoadAsync<GameObject>(contentPath);
        request.Completed += op =>
        {
            if (op.Result is not GameObject loaded || loaded.GetComponent<Stage>() == null || loadedPrefabs.ContainsKey(path)) return;
            try { loadedPrefabs[path] = StageOf(contentPath, loaded); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FileNotFoundException)
            {
                // The build that needs it loads it synchronously and reports the fault there.
                World.Log.Error($"AsyncLoad: {name} cannot be prepared: {e.Message}");
            }
        };
        return request;
    }

    private Stage StageOf(string contentPath, GameObject loaded)
    {
        var prototype = TemplateSource?.Prepare(contentPath, loaded) ?? loaded;
        return prototype.GetComponent<Stage>()
            ?? throw new InvalidOperationException($"Stage template '{contentPath}' has no Stage on its root.");
    }
}
