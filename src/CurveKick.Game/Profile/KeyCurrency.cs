namespace CurveKick.Game.Profile;

/// <summary>Game keys.</summary>
public sealed class KeyCurrency : BaseCurrency<KeyCurrency> { }
