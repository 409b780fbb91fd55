namespace CurveKick.Game.Profile;

/// <summary>Following the game's social page.</summary>
public sealed class InstagramCurrency : BaseCurrency<InstagramCurrency> { }
