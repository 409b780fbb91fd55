using CurveKick.Game.Profile;
using CurveKick.Game.WorldMap;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The world map: opened from the menu as the additive scene "Map" over the game, which stays as it
/// is (level, ball, coins, skins) behind the hidden interface and camera, and closed again by the
/// map's play button.
/// </summary>
public partial class LevelManager
{
    private AsyncOperation? mapLoading;
    private Action<WorldMap.Map>? mapCreatedHandler;
    private Action? mapDestroyedHandler;

    /// <summary>The game's interface, hidden while the map is open.</summary>
    public GameObject? gameInterface;

    /// <summary>The game has a world map to open (its scene is known).</summary>
    public bool IsMapAvailable => World.Scenes.IsRegistered(MapScene.NAME);

    /// <summary>The map scene is open or loading.</summary>
    public bool IsMapOpenOrLoading => isMap || mapLoading != null || World.Scenes.GetScene(MapScene.NAME) != null;

    private void SubscribeMap()
    {
        mapCreatedHandler = HandleMapCreated;
        mapDestroyedHandler = HandleMapDestroyed;
        WorldMap.Map.OnMapCreated += mapCreatedHandler;
        WorldMap.Map.OnMapDestroyed += mapDestroyedHandler;
    }

    private void UnsubscribeMap()
    {
        WorldMap.Map.OnMapCreated -= mapCreatedHandler;
        WorldMap.Map.OnMapDestroyed -= mapDestroyedHandler;
    }

    /// <summary>The menu's map button: hides the game's interface and camera and loads the map scene over the game.</summary>
    public void CreateMap()
    {
        if (IsMapOpenOrLoading) return;
        MapScene.Register(World);
        ShowGame(false);
        var loading = World.Scenes.LoadAsync(MapScene.NAME);
        mapLoading = loading;
        loading.Completed += op =>
        {
            if (mapLoading == op) mapLoading = null;
            if (op.Error == null) return;
            World.Log.Error($"The map cannot be opened: {op.Error.Message}");
            PlayerNotices.For(World).Show(CONTENT_NOTICE, NoticeKind.Warning, "The map cannot be shown: a game file is damaged.", ContentNoticeSeconds);
            isMap = false;
            ShowGame(true);
        };
    }

    /// <summary>The map's play button: shows the game again and unloads the map scene.</summary>
    public void DestroyMap()
    {
        if (World.Scenes.GetScene(MapScene.NAME) == null) return;
        ShowGame(true);
        World.Scenes.UnloadAsync(MapScene.NAME);
    }

    private void ShowGame(bool visible)
    {
        if (gameInterface is { IsDestroyed: false }) gameInterface.SetActive(visible);
        if (GameCamera() is { } camera) camera.GameObject.SetActive(visible);
    }

    /// <summary>
    /// The game scene's camera. A scene built behind the splash wakes before its camera is active, so
    /// the camera may not have been found on creation: it is looked for in this scene then.
    /// </summary>
    private Camera? GameCamera()
    {
        if (mainCamera is { IsDestroyed: false }) return mainCamera;
        var scene = GameObject.Scene;
        if (scene == null) return null;
        foreach (var root in scene.RootObjects)
            if (root.GetComponentInChildren<Camera>(includeInactive: true) is { } found) return mainCamera = found;
        return null;
    }

    /// <summary>
    /// The map asks what to show: the scenery of the levels around the one to play. While a bonus
    /// level is the one to play, the map stands on the last completed game level.
    /// </summary>
    private void HandleMapCreated(WorldMap.Map map)
    {
        isMap = true;
        int completed = LastCompletedLevel;
        int b = currentLevelType == LevelType.Bonus ? 1 : 0;
        int nextLevelIndex = 0;
        var types = StagesForMap(completed - b, ref nextLevelIndex);
        map.GenerateMap(nextLevelIndex, types, MapStartLevelNumber(completed, nextLevelIndex, b == 1));
    }

    /// <summary>The number shown at list index 0: every index shows the 1-based number of the level it stands for.</summary>
    public static int MapStartLevelNumber(int completedLevels, int nextLevelIndex, bool isBonusLevel) =>
        completedLevels - nextLevelIndex + 2 - (isBonusLevel ? 1 : 0);

    private void HandleMapDestroyed() => isMap = false;

    /// <summary>The generator's scenery list; without a generator, the fixed list's levels by their stages' scenery folders.</summary>
    private List<StageType> StagesForMap(int completedLevel, ref int nextLevelIndex)
    {
        if (generator is { IsDestroyed: false }) return generator.GetStagesForMap(completedLevel, ref nextLevelIndex);
        const int previous = 6, next = 6;
        var list = fixedLevels ??= World.Resources.LoadJson<FixedLevelList>(FIXED_LEVELS_PATH);
        var types = new List<StageType>(previous + next);
        for (int x = completedLevel + 2 - previous; x <= completedLevel + 1; x++)
            if (x >= 0) types.Add(FolderType(list, x));
        nextLevelIndex = types.Count - 1;
        for (int x = completedLevel + 2; x <= completedLevel + next; x++) types.Add(FolderType(list, x));
        return types;
    }

    private static StageType FolderType(FixedLevelList list, int levelNumber)
    {
        var stages = list.levels.Count > 0 ? list.LevelFor(levelNumber).stages : null;
        if (stages is not { Count: > 0 }) return StageType.Field;
        var parts = stages[0].Split('/');
        return parts.Length >= 3 && Enum.TryParse<StageType>(parts[2], ignoreCase: true, out var t) ? t : StageType.Field;
    }
}
