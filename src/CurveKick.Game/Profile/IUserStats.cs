namespace CurveKick.Game.Profile;

public interface IUserStats
{
    /// <summary>Always 0; not stored.</summary>
    long TotalScore { get; set; }
}
