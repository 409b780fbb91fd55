namespace CurveKick.Game.Profile;

/// <summary>Completed challenges.</summary>
public sealed class ChallengeCurrency : BaseCurrency<ChallengeCurrency> { }
