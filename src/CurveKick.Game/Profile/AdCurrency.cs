namespace CurveKick.Game.Profile;

/// <summary>Watched adverts.</summary>
public sealed class AdCurrency : BaseCurrency<AdCurrency> { }
