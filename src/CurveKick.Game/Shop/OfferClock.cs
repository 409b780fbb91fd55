using System.Globalization;

namespace CurveKick.Game.Shop;

/// <summary>
/// The time rules of the no-adverts offer. Its end is stored as the decimal text of a file time
/// (100-nanosecond ticks since 1601-01-01 UTC): an offer opened with no end stored runs one day;
/// reopened, it runs on to the stored end. The next offer after the level chain waits a number of
/// whole hours past the previous one's end. A stored end that cannot be read counts as none.
/// </summary>
public static class OfferClock
{
    public static readonly TimeSpan Length = TimeSpan.FromDays(1);

    /// <summary>The stored end, or null when none is stored or it cannot be read.</summary>
    public static DateTimeOffset? Parse(string stored)
    {
        if (string.IsNullOrWhiteSpace(stored) || !long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fileTime)) return null;
        try { return DateTimeOffset.FromFileTime(fileTime); }
        catch (ArgumentOutOfRangeException) { return null; }
    }

    public static string Format(DateTimeOffset end) => end.ToFileTime().ToString(CultureInfo.InvariantCulture);

    /// <summary>The offer's end when the popup opens: the stored one, or one day from <paramref name="now"/> (to be stored).</summary>
    public static DateTimeOffset EndFor(string stored, DateTimeOffset now, out bool isNew)
    {
        var end = Parse(stored);
        isNew = end == null;
        return end ?? now + Length;
    }

    /// <summary>Whether enough whole hours have passed since the stored end for the next offer (none stored: no wait).</summary>
    public static bool WaitIsOver(string stored, DateTimeOffset now, int minHours)
    {
        var end = Parse(stored);
        if (end == null) return true;
        return (int)Math.Floor((now - end.Value).TotalHours) >= minHours;
    }

    /// <summary>The time left as "hh:mm:ss" (an offer lasts a day; nothing below zero).</summary>
    public static string Show(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        return left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
