using CurveKick.Engine.Storage;
using CurveKick.Game.Missions;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Missions;

/// <summary>
/// A world with the profile services, the statistics at <paramref name="completedLevels"/> and a
/// mission manager on the shipped missions data (or a content folder's), started; <paramref name="stored"/>,
/// when given, is what "current_missions" holds before the start. A second world over the same
/// store is the game started again.
/// </summary>
public sealed class MissionWorld : GameTestWorld
{
    public MissionWorld(int completedLevels = 4, string? stored = null, ISettingsStore? store = null, string? contentRoot = null,
        int seed = 1, bool specialEventRunning = false)
        : base(seed, store, contentRoot)
    {
        if (stored != null) Store.SetString(MissionManager.CURRENT_MISSIONS, stored);
        AddServices(statistics: true);
        StatisticsManager.Instance.LastCompletedLevel = completedLevels;
        Manager = AddMissionManager(specialEventRunning);
        World.Tick(0f);
    }

    public MissionManager Manager { get; }

    public IReadOnlyList<BaseMission> Missions => Manager.CurrentMissions ?? throw new InvalidOperationException("No missions run.");

    public BaseMission Mission(MissionType type) =>
        Missions.FirstOrDefault(m => m.MissionType == type) ?? throw new InvalidOperationException($"No {type} mission runs.");

    public IUserProfileModel Wallet => StatisticsManager.Instance.UserProfileModel;

    public float StoredProgress(int slot) => Store.GetFloat(MissionManager.ProgressKey(slot), 0f);

    /// <summary>Runs <paramref name="action"/> in this world, then lets a frame run.</summary>
    public void Do(Action action)
    {
        using (World.Enter()) action();
        World.Tick(0f);
    }

    /// <summary>"current_missions" for the kinds given, in slot order, each with goal 10 and reward 25.</summary>
    public static string Stored(params MissionType[] kinds) =>
        string.Join(";", kinds.Select((k, i) => $"{i + 1}_{(int)k}_10_25"));
}
