namespace CurveKick.Game.Profile;

/// <summary>Coins.</summary>
public sealed class CoinCurrency : BaseCurrency<CoinCurrency> { }
