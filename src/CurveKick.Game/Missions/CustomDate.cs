namespace CurveKick.Game.Missions;

/// <summary>A calendar day, set in content data.</summary>
public sealed class CustomDate
{
    public required int year;
    public required int month;
    public required int day;

    /// <summary>1 January of year 1: an event on it never runs.</summary>
    public static CustomDate Unset => new() { year = 1, month = 1, day = 1 };

    /// <summary>True when the numbers name a real day.</summary>
    public bool IsValid =>
        year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month);

    /// <summary>The day at 00:00:00, or at 23:59:00 when <paramref name="roundInBig"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The numbers do not name a day.</exception>
    public DateTime ToDateTime(bool roundInBig) =>
        roundInBig ? new DateTime(year, month, day, 23, 59, 0) : new DateTime(year, month, day);

    public override string ToString() => $"{year:D4}-{month:D2}-{day:D2}";
}
