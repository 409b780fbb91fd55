namespace CurveKick.Game.Services.Purchases;

/// <summary>The two products the game sells, both of which remove the adverts.</summary>
public enum IAPType
{
    /// <summary>The regular no-adverts product, bought from the menu.</summary>
    NoADS = 0,
    /// <summary>The discounted no-adverts offer with a coin bonus, bought from the offer popup.</summary>
    NoADSOffer = 1,
}
