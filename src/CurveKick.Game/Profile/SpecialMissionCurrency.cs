namespace CurveKick.Game.Profile;

/// <summary>Special missions.</summary>
public sealed class SpecialMissionCurrency : BaseCurrency<SpecialMissionCurrency> { }
