namespace CurveKick.Game.Missions;

/// <summary>
/// How the goal and the reward of one kind of mission are drawn: around a centre that moves from
/// the minimum to the maximum as the complexity grows, give or take the range.
/// </summary>
[Serializable]
public sealed class MissionSettings
{
    public MissionType missionType;
    public string missionText = "";
    public int range;
    public int minValue = 1;
    public int maxValue = 1;
    public int coinsRange;
    public int minCoinReward;
    public int maxCoinReward;

    public MissionType MissionType => missionType;
    public string MissionText => missionText;

    /// <summary>A goal for complexity <paramref name="valueFrom0To1"/>: uniform in [max(1, c − range), c + range].</summary>
    public int GetValue(float valueFrom0To1, GameRandom random) => Draw(minValue, maxValue, range, valueFrom0To1, random);

    /// <summary>A coin reward for complexity <paramref name="valueFrom0To1"/>, drawn as the goal is.</summary>
    public int GetCoinReward(float valueFrom0To1, GameRandom random) => Draw(minCoinReward, maxCoinReward, coinsRange, valueFrom0To1, random);

    private static int Draw(int min, int max, int range, float v, GameRandom random)
    {
        int centre = (int)(min + (max - min) * v);
        int low = Math.Max(1, centre - range);
        // A curve that dips below 0 would leave nothing to draw from; the smallest value stands in.
        int high = Math.Max(low, centre + range);
        return random.Range(low, high + 1);
    }
}
