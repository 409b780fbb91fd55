namespace CurveKick.Game.Missions;

/// <summary>
/// The draws of every kind of mission and how hard they get: the complexity follows
/// <see cref="missionComplexityCurve"/> over the missions claimed since the last prize, reaching the
/// curve's end at <see cref="maxCompletedMissionsForCurve"/>.
/// </summary>
[Serializable]
public sealed class MissionsSettings
{
    public int maxCompletedMissionsForCurve = 10;
    public AnimationCurve missionComplexityCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public List<MissionSettings> missionsInfos = new();

    /// <summary>A new mission of <paramref name="type"/> at the mission manager's current complexity.</summary>
    public MissionInfo GetValueForMission(MissionType type)
    {
        var world = World.Current;
        int completed = MissionManager.Instance?.CompletedMissionsForGiftCount ?? 0;
        return GetValueForMission(type, completed, world.Random);
    }

    /// <summary>A new mission of <paramref name="type"/> after <paramref name="completedMissions"/> claimed missions; the reward is drawn before the goal.</summary>
    /// <exception cref="KeyNotFoundException">No entry has that type.</exception>
    public MissionInfo GetValueForMission(MissionType type, int completedMissions, GameRandom random)
    {
        var s = Find(type) ?? throw new KeyNotFoundException($"The missions settings have no entry of type {type}.");
        float v = missionComplexityCurve.Evaluate(Complexity(completedMissions));
        int reward = s.GetCoinReward(v, random);
        int goal = s.GetValue(v, random);
        return new MissionInfo(s.missionText, goal, reward);
    }

    /// <summary>Where on the curve <paramref name="completedMissions"/> claimed missions lie: 0 to 1.</summary>
    public float Complexity(int completedMissions) =>
        maxCompletedMissionsForCurve <= 0 ? 1f : Math.Clamp(completedMissions / (float)maxCompletedMissionsForCurve, 0f, 1f);

    public string GetMissionText(MissionType type) => Find(type)?.missionText ?? "";

    /// <summary>The first entry of <paramref name="type"/>, or none.</summary>
    public MissionSettings? Find(MissionType type)
    {
        foreach (var s in missionsInfos) if (s != null && s.missionType == type) return s;
        return null;
    }
}
