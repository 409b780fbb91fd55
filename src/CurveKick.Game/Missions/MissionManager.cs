using System.Globalization;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Platform;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Missions;

/// <summary>
/// Runs the missions: once the player has completed <see cref="minLevelsForMissions"/> levels,
/// <see cref="missionsCount"/> missions of different kinds run at once, each a copy of its kind's
/// template under this object. Which missions run and their progress live in the settings store, so
/// they survive restarts. A claimed mission counts towards the prize road and is replaced by a new
/// one of a kind not running. This object also holds the dated special event (the days it runs, set
/// in "missions/special_event.json") and the skin it gives as the road's prize.
/// </summary>
public partial class MissionManager : Component
{
    public const string CURRENT_MISSIONS = "current_missions";
    public const string MISSION_PROGRESS = "_mission_progress";
    public const string COMPLETED_MISSIONS_COUNT = "completed_missions_count";
    public const string COMPLETED_MISSIONS_IN_CURRENT_ROADMAP_COUNT = "completed_missions_for_roadmap_count";
    public const string IS_MISSION_COMPLETED_AVAILABLE = "is_mission_completed_available";
    /// <summary>Key of the notice that says the missions are off because their data is damaged.</summary>
    public const string MISSIONS_NOTICE = "missions";

    private static readonly WorldLocal<MissionManager> instance = new();

    /// <summary>The mission manager of the current world.</summary>
    public static MissionManager? Instance => instance.Current;

    /// <summary>The mission manager of <paramref name="world"/>.</summary>
    public static MissionManager? Of(World world) => instance.Of(world);

    // Special event, set from content data (see SpecialEventData).
    public bool enableSpecialPrize;
    public CustomDate beginCustomDateForSpecialPrize = CustomDate.Unset;
    public CustomDate endCustomDateForSpecialPrize = CustomDate.Unset;
    public ZeltoShopGoods.GoodType goodTypeForSpecialPrize = ZeltoShopGoods.GoodType.PumpkinMan;

    // Missions, set from content data (see MissionsData).
    public List<BaseMission> baseMissionsPrefabs = new();
    public MissionsSettings? missionsSettings;
    public int missionCountForGift = 5;
    public int minLevelsForMissions = 4;
    public int missionsCount = 3;

    /// <summary>First moment of the event: its first day at 00:00:00.</summary>
    internal DateTime beginDateForSpecialPrize;
    /// <summary>Last moment of the event: its last day at 23:59:00.</summary>
    internal DateTime endDateForSpecialPrize;

    private bool specialEventApplied;
    private bool missionsApplied;
    /// <summary>False when the missions data could not be used: no mission runs.</summary>
    private bool missionsUsable = true;
    private List<BaseMission>? currentMissions;

    /// <summary>Local wall-clock time; tests move it.</summary>
    public Func<DateTime> Clock { get; set; } = static () => DateTime.Now;

    public DateTime BeginDateForSpecialPrize => beginDateForSpecialPrize;
    public DateTime EndDateForSpecialPrize => endDateForSpecialPrize;

    /// <summary>The running missions in slot order; none before missions start.</summary>
    public IReadOnlyList<BaseMission>? CurrentMissions => currentMissions;

    /// <summary>Why the missions are off, when their data could not be used.</summary>
    public string? MissionsProblem { get; private set; }

    /// <summary>The special event runs now: its begin ≤ now ≤ its end.</summary>
    public bool IsSpecialEventAvailable
    {
        get
        {
            var now = Clock();
            return beginDateForSpecialPrize <= now && now <= endDateForSpecialPrize;
        }
    }

    /// <summary>The player has completed enough levels for missions, and the missions data is sound.</summary>
    public bool IsMissionsAvailable =>
        missionsUsable && missionsSettings != null && StatisticsManager.HasInstance
        && StatisticsManager.Instance.LastCompletedLevel >= minLevelsForMissions;

    /// <summary>The menu shows its badge: a mission finished since the mission popup was last shown.</summary>
    public bool IsAlertForMissionCompletedAvailable
    {
        get => Settings.Store.GetInt(IS_MISSION_COMPLETED_AVAILABLE, 1) == 1;
        set => Settings.Store.SetInt(IS_MISSION_COMPLETED_AVAILABLE, value ? 1 : 0);
    }

    /// <summary>
    /// The menu's missions badge: a mission can be claimed and the player has not looked at the
    /// missions since it finished. (The stored flag alone starts raised, before any mission finished.)
    /// </summary>
    public bool IsMenuBadgeShown => IsMissionsAvailable && IsAlertForMissionCompletedAvailable && HasCompletedMission;

    /// <summary>Missions claimed since the last prize; drives the complexity curve.</summary>
    public int CompletedMissionsForGiftCount
    {
        get => StoredValues.Count(Settings.Store.GetInt(COMPLETED_MISSIONS_COUNT, 0));
        set => Settings.Store.SetInt(COMPLETED_MISSIONS_COUNT, StoredValues.Count(value));
    }

    /// <summary>Missions claimed since the last prize; fills the prize road.</summary>
    public int CompletedMissionsForGift
    {
        get => StoredValues.Count(Settings.Store.GetInt(COMPLETED_MISSIONS_IN_CURRENT_ROADMAP_COUNT, 0));
        set => Settings.Store.SetInt(COMPLETED_MISSIONS_IN_CURRENT_ROADMAP_COUNT, StoredValues.Count(value));
    }

    /// <summary>The road is full: the prize can be taken.</summary>
    public bool IsGiftReady => CompletedMissionsForGift >= missionCountForGift;

    /// <summary>A running mission can be claimed.</summary>
    public bool HasCompletedMission
    {
        get
        {
            if (currentMissions == null) return false;
            foreach (var m in currentMissions) if (m != null && !m.IsDestroyed && m.IsCompleted) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        instance.Set(World, this);
        if (!specialEventApplied) SpecialEventData.Load(World).Apply(this);
        else ComputeSpecialEventDates();
        if (!missionsApplied) ApplyMissionsData();
        BaseMission.OnMissionCompleted += HandleMissionCompleted;
    }

    protected override void Start()
    {
        if (IsMissionsAvailable) CreateMissionsProcess();
        LevelManager.OnLevelCreated += HandleLevelCreated;
    }

    protected override void OnDestroy()
    {
        BaseMission.OnMissionCompleted -= HandleMissionCompleted;
        LevelManager.OnLevelCreated -= HandleLevelCreated;
        instance.Release(World, this);
    }

    /// <summary>Called once the special-event values are in place.</summary>
    internal void SpecialEventApplied()
    {
        specialEventApplied = true;
        ComputeSpecialEventDates();
    }

    /// <summary>Called once the missions values are in place.</summary>
    internal void MissionsApplied()
    {
        missionsApplied = true;
        missionsUsable = true;
        MissionsProblem = null;
    }

    private void ComputeSpecialEventDates()
    {
        beginDateForSpecialPrize = beginCustomDateForSpecialPrize.ToDateTime(false);
        endDateForSpecialPrize = endCustomDateForSpecialPrize.ToDateTime(true);
    }

    /// <summary>Reads "missions/missions.json"; damaged data turns the missions off and says why, the game goes on.</summary>
    private void ApplyMissionsData()
    {
        try
        {
            var data = MissionsData.Load(World);
            data.Apply(this, data.LoadTemplates(World));
        }
        catch (InvalidDataException e)
        {
            missionsUsable = false;
            MissionsProblem = e.Message;
            World.Log.Error($"{e.Message} The missions are off.");
            PlayerNotices.For(World).Show(MISSIONS_NOTICE, NoticeKind.Warning,
                $"A game file is damaged (content/{MissionsData.Folder}/{MissionsData.FileName}); missions are off.", 15);
        }
    }

    private void HandleMissionCompleted(BaseMission mission) => IsAlertForMissionCompletedAvailable = true;

    private void HandleLevelCreated(List<Stage> stages)
    {
        if (IsMissionsAvailable && currentMissions == null) CreateMissionsProcess();
    }

    // ---------- creating, loading and saving ----------

    /// <summary>Key of the progress of slot <paramref name="slot"/> (0-based).</summary>
    public static string ProgressKey(int slot) => slot.ToString(CultureInfo.InvariantCulture) + MISSION_PROGRESS;

    /// <summary>Builds the running missions from the store, or new ones when the store holds no full set.</summary>
    public void CreateMissionsProcess()
    {
        if (missionsSettings == null) return;
        DestroyCurrentMissions();
        var loaded = LoadMissions(out bool usable, out bool damaged);
        var slots = new BaseMission?[missionsCount];
        currentMissions = new List<BaseMission>(missionsCount);
        if (!usable)
        {
            for (int i = 0; i < missionsCount; i++) slots[i] = CreateRandomMission(i, slots);
            currentMissions.AddRange(slots!);
            Settings.Store.DeleteKey(CURRENT_MISSIONS);
            for (int i = 0; i < missionsCount; i++) Settings.Store.DeleteKey(ProgressKey(i));
            SaveCurrentMissions();
            return;
        }

        for (int i = 0; i < loaded.Length; i++)
        {
            var info = loaded[i];
            if (info is not { } l) continue;
            var template = TemplateOf(l.missionType);
            if (template == null) { damaged = true; continue; }
            var mission = World.Instantiate(template, Transform);
            mission.SetupMission(l.missionProgressKey, new MissionInfo(missionsSettings.GetMissionText(l.missionType), l.goalValue, l.coinsRewrad));
            BaseMission.ReadProgress(l.missionProgressKey, out bool badProgress);
            if (badProgress)
            {
                World.Log.Warning($"missions: the stored progress of slot {i + 1} cannot be read; that mission starts again");
                Settings.Store.SetFloat(l.missionProgressKey, 0f);
            }
            slots[i] = mission;
        }
        // A slot whose entry could not be used gets a new mission of a kind not running.
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] != null) continue;
            World.Log.Warning($"missions: the stored mission of slot {i + 1} cannot be read; a new one takes its place");
            slots[i] = CreateRandomMission(i, slots);
        }
        currentMissions.AddRange(slots!);
        if (damaged) SaveCurrentMissions();
    }

    /// <summary>One slot as stored in "current_missions".</summary>
    public readonly record struct LoadedMissionInfo(string missionProgressKey, MissionType missionType, int goalValue, int coinsRewrad);

    /// <summary>
    /// The stored slots. <paramref name="usable"/> when every slot has an entry; an entry that cannot be
    /// read (not four numbers, no such kind, a kind twice, no goal) leaves its slot empty and sets
    /// <paramref name="damaged"/>, so that the slot alone gets a new mission.
    /// </summary>
    public LoadedMissionInfo?[] LoadMissions(out bool usable, out bool damaged)
    {
        var slots = new LoadedMissionInfo?[missionsCount];
        var present = new bool[missionsCount];
        damaged = false;
        var store = Settings.Store;
        if (store.HasKey(CURRENT_MISSIONS))
        {
            var text = store.GetString(CURRENT_MISSIONS, "");
            var entries = text.Length == 0 ? Array.Empty<string>() : text.Split(';');
            for (int j = 0; j < entries.Length; j++)
            {
                var parts = entries[j].Split('_');
                bool numbers = parts.Length == 4;
                int s = 0, t = 0, g = 0, r = 0;
                if (numbers)
                    numbers = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out s)
                              & int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out t)
                              & int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out g)
                              & int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out r);
                if (numbers && t == 0) break;
                int slot = numbers && s >= 1 && s <= missionsCount ? s - 1 : j;
                if (slot >= missionsCount) { damaged = true; continue; }
                present[slot] = true;
                var type = (MissionType)t;
                bool sound = numbers && slots[slot] == null && Enum.IsDefined(type) && type != MissionType.None
                             && g >= 1 && r >= 0 && !HasType(slots, type);
                if (!sound) { damaged = true; continue; }
                slots[slot] = new LoadedMissionInfo(ProgressKey(slot), type, g, r);
            }
        }
        usable = Array.TrueForAll(present, static p => p);
        return slots;
    }

    private static bool HasType(LoadedMissionInfo?[] slots, MissionType type)
    {
        foreach (var s in slots) if (s is { } l && l.missionType == type) return true;
        return false;
    }

    /// <summary>Writes "current_missions" from the running missions.</summary>
    public void SaveCurrentMissions()
    {
        if (currentMissions == null) return;
        var entries = new string[currentMissions.Count];
        for (int i = 0; i < currentMissions.Count; i++)
        {
            var m = currentMissions[i];
            entries[i] = string.Create(CultureInfo.InvariantCulture, $"{i + 1}_{(int)m.MissionType}_{m.GoalValue}_{m.CoinsReward}");
        }
        Settings.Store.SetString(CURRENT_MISSIONS, string.Join(";", entries));
    }

    /// <summary>A new mission for <paramref name="slot"/> of a kind none of <paramref name="running"/> has, at progress 0.</summary>
    private BaseMission CreateRandomMission(int slot, IReadOnlyList<BaseMission?> running)
    {
        var candidates = new List<BaseMission>(baseMissionsPrefabs.Count);
        foreach (var template in baseMissionsPrefabs)
        {
            bool taken = false;
            foreach (var m in running) if (m != null && m.MissionType == template.MissionType) { taken = true; break; }
            if (!taken) candidates.Add(template);
        }
        if (candidates.Count == 0) throw new InvalidOperationException("Every kind of mission is running; no new one can be drawn.");
        var chosen = candidates[World.Random.Range(0, candidates.Count)];
        var mission = World.Instantiate(chosen, Transform);
        mission.SetupMission(ProgressKey(slot), missionsSettings!.GetValueForMission(chosen.MissionType, CompletedMissionsForGiftCount, World.Random));
        mission.ResetProgress();
        return mission;
    }

    private BaseMission? TemplateOf(MissionType type)
    {
        foreach (var t in baseMissionsPrefabs) if (t != null && t.MissionType == type) return t;
        return null;
    }

    private void DestroyCurrentMissions()
    {
        if (currentMissions == null) return;
        foreach (var m in currentMissions) if (m != null && !m.IsDestroyed) World.Destroy(m.GameObject);
        currentMissions = null;
    }

    // ---------- claiming ----------

    /// <summary>
    /// The player claimed <paramref name="mission"/> (the popup pays its coins): it counts towards the
    /// road and a new mission of a kind not running takes its slot. False, with nothing changed, for
    /// a mission that is not running or not finished.
    /// </summary>
    public bool CompleteMission(BaseMission mission)
    {
        ArgumentNullException.ThrowIfNull(mission);
        int slot = currentMissions?.IndexOf(mission) ?? -1;
        if (slot < 0 || !mission.IsCompleted)
        {
            World.Log.Warning($"missions: {mission} cannot be claimed ({(slot < 0 ? "not running" : "not finished")})");
            return false;
        }
        CompletedMissionsForGiftCount += 1;
        CompletedMissionsForGift += 1;
        World.Destroy(mission.GameObject);
        currentMissions![slot] = CreateRandomMission(slot, currentMissions);
        Settings.Store.DeleteKey(CURRENT_MISSIONS);
        SaveCurrentMissions();
        World.Log.Info($"missions: slot {slot + 1} claimed ({mission.MissionType}, {mission.CoinsReward} coins), now {currentMissions[slot].MissionType} (goal {currentMissions[slot].GoalValue})");
        return true;
    }

    /// <summary>The prize was taken: the road and the complexity start again.</summary>
    public void ResetCompletedMissionsForGift()
    {
        CompletedMissionsForGift = 0;
        CompletedMissionsForGiftCount = 0;
    }
}
