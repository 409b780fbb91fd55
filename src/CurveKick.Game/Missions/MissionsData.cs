using System.Text.Json;
using System.Text.Json.Serialization;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Missions;

/// <summary>
/// The mission manager's editor data from "missions/missions.json": when missions start, how many
/// run at once, how many claims fill the prize road, the special event's skin, the templates of the
/// kinds and the draws of every kind (<see cref="MissionsSettings"/>). Keys are the manager's field
/// names; types are written by name.
/// </summary>
public sealed class MissionsData
{
    public const string FileName = "missions.json";
    public const string Folder = "missions";
    private const string Label = "Missions data ";

    public int minLevelsForMissions = 4;
    public int missionsCount = 3;
    public required int missionCountForGift;
    public ZeltoShopGoods.GoodType goodTypeForSpecialPrize = ZeltoShopGoods.GoodType.PumpkinMan;
    /// <summary>Content paths of the kinds' templates, each with a <see cref="BaseMission"/> on its root.</summary>
    public required List<string> baseMissionsPrefabs;
    public required MissionsSettings missionsSettings;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var o = new JsonSerializerOptions(TuningJson.Options) { RespectNullableAnnotations = true };
        o.Converters.Add(new JsonStringEnumConverter<MissionType>(allowIntegerValues: false));
        o.Converters.Add(new JsonStringEnumConverter<ZeltoShopGoods.GoodType>(allowIntegerValues: false));
        return o;
    }

    public static string PathOf(World world) => world.Resources.FullPath(Folder + "/" + FileName);

    /// <summary>Reads and checks the world's missions data.</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or breaks a rule; the message names the file and the entry.</exception>
    public static MissionsData Load(World world) =>
        TuningJson.Load<MissionsData>(world, Folder + "/" + FileName, static d => d.Validate(), Options, Label);

    /// <summary>Reads and checks a missions data file outside any world's content (checking a copy).</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or breaks a rule; the message names the file and the entry.</exception>
    public static MissionsData Load(string path) => TuningJson.Load<MissionsData>(path, static d => d.Validate(), Options, Label);

    /// <summary>Checks what the missions rely on; every broken rule is reported, each with its entry.</summary>
    /// <exception cref="InvalidDataException">A rule is broken.</exception>
    public void Validate()
    {
        var errors = new List<string>();
        if (minLevelsForMissions < 0) errors.Add($"'minLevelsForMissions' must not be negative, is {minLevelsForMissions}");
        if (missionsCount < 1) errors.Add($"'missionsCount' must be at least 1, is {missionsCount}");
        if (missionCountForGift < 1) errors.Add($"'missionCountForGift' must be at least 1, is {missionCountForGift}");
        if (baseMissionsPrefabs.Count < missionsCount + 1)
            errors.Add($"'baseMissionsPrefabs' names {baseMissionsPrefabs.Count} kind(s); {missionsCount} missions at once need at least {missionsCount + 1}, so that a claimed one can be replaced by another kind");
        for (int i = 0; i < baseMissionsPrefabs.Count; i++)
            if (string.IsNullOrWhiteSpace(baseMissionsPrefabs[i])) errors.Add($"'baseMissionsPrefabs[{i}]' must name a template");

        var s = missionsSettings;
        if (s.maxCompletedMissionsForCurve < 1)
            errors.Add($"'missionsSettings.maxCompletedMissionsForCurve' must be at least 1, is {s.maxCompletedMissionsForCurve}");
        if (s.missionComplexityCurve is not { Length: > 0 })
            errors.Add("'missionsSettings.missionComplexityCurve' needs at least one key");
        if (s.missionsInfos.Count == 0) errors.Add("'missionsSettings.missionsInfos' holds no entry");
        var seen = new HashSet<MissionType>();
        for (int i = 0; i < s.missionsInfos.Count; i++)
        {
            var info = s.missionsInfos[i];
            var at = $"'missionsSettings.missionsInfos[{i}]'";
            if (info == null) { errors.Add($"{at} is null"); continue; }
            at += $" ({info.missionType})";
            if (info.missionType == MissionType.None) errors.Add($"{at}: 'missionType' must name a kind of mission, not None");
            else if (!seen.Add(info.missionType)) errors.Add($"{at}: a second entry of this type; only the first would be used");
            if (string.IsNullOrWhiteSpace(info.missionText)) errors.Add($"{at}: 'missionText' must name a text");
            CheckRange(errors, at, "goal", "minValue", info.minValue, "maxValue", info.maxValue, "range", info.range);
            CheckRange(errors, at, "coin reward", "minCoinReward", info.minCoinReward, "maxCoinReward", info.maxCoinReward, "coinsRange", info.coinsRange);
        }
        if (errors.Count > 0) throw new InvalidDataException(string.Join("; ", errors) + ".");
    }

    private static void CheckRange(List<string> errors, string at, string what, string minName, int min, string maxName, int max, string rangeName, int range)
    {
        if (min < 1) errors.Add($"{at}: '{minName}' must be at least 1, is {min}");
        if (max < min) errors.Add($"{at}: the {what} range '{minName}' {min} … '{maxName}' {max} is empty");
        if (range < 0) errors.Add($"{at}: '{rangeName}' must not be negative, is {range}");
    }

    /// <summary>
    /// The kinds' templates, in list order; each must carry a <see cref="BaseMission"/> whose type has
    /// an entry in the settings, and no type may come twice.
    /// </summary>
    /// <exception cref="InvalidDataException">A template is missing, broken or does not fit; the message names the entry.</exception>
    public List<BaseMission> LoadTemplates(World world)
    {
        var templates = new List<BaseMission>(baseMissionsPrefabs.Count);
        var types = new HashSet<MissionType>();
        for (int i = 0; i < baseMissionsPrefabs.Count; i++)
        {
            var path = baseMissionsPrefabs[i];
            var at = $"{Label}'{PathOf(world)}': 'baseMissionsPrefabs[{i}]' (\"{path}\")";
            GameObject prototype;
            try { prototype = world.Resources.Load<GameObject>(path); }
            catch (Exception e) when (LevelManager.IsContentFault(e))
            {
                throw new InvalidDataException($"{at}: {e.Message}", e);
            }
            var mission = prototype.GetComponent<BaseMission>()
                          ?? throw new InvalidDataException($"{at}: the template has no mission component on its root");
            if (mission.missionType == MissionType.None) throw new InvalidDataException($"{at}: the mission's 'missionType' is None");
            if (!types.Add(mission.missionType)) throw new InvalidDataException($"{at}: a second template of type {mission.missionType}");
            if (missionsSettings.Find(mission.missionType) == null)
                throw new InvalidDataException($"{at}: 'missionsSettings.missionsInfos' has no entry of type {mission.missionType}");
            templates.Add(mission);
        }
        return templates;
    }

    /// <summary>Sets the manager's editor data; the templates come from <see cref="LoadTemplates"/>.</summary>
    public void Apply(MissionManager manager, List<BaseMission> templates)
    {
        manager.minLevelsForMissions = minLevelsForMissions;
        manager.missionsCount = missionsCount;
        manager.missionCountForGift = missionCountForGift;
        manager.goodTypeForSpecialPrize = goodTypeForSpecialPrize;
        manager.missionsSettings = missionsSettings;
        manager.baseMissionsPrefabs = templates;
        manager.MissionsApplied();
    }
}
