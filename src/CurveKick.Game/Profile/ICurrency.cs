namespace CurveKick.Game.Profile;

/// <summary>An amount of one currency. The concrete type says which currency it is.</summary>
public interface ICurrency
{
    float Amount { get; set; }

    /// <summary>A new currency of the same concrete type with the same amount.</summary>
    ICurrency Copy();
}
