using System.Globalization;

namespace CurveKick.Game.Profile;

/// <summary>A currency of concrete type <typeparamref name="T"/>; a new one holds 0.</summary>
public abstract class BaseCurrency<T> : ICurrency where T : BaseCurrency<T>, new()
{
    public float Amount { get; set; }

    public ICurrency Copy() => new T { Amount = Amount };

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "(Type: {0}, Amount: {1})", typeof(T).Name, Amount);
}
