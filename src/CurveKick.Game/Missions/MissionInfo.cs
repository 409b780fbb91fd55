namespace CurveKick.Game.Missions;

/// <summary>What one mission asks and pays: its text term (a format with one placeholder for the goal), the goal and the coins.</summary>
[Serializable]
public struct MissionInfo
{
    public string missionText;
    public int n;
    public int coinReward;

    public MissionInfo(string missionText, int n, int coinReward)
    {
        this.missionText = missionText;
        this.n = n;
        this.coinReward = coinReward;
    }

    public override readonly string ToString() => $"\"{missionText}\" n={n} reward={coinReward}";
}
