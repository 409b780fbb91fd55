using System.Security.Cryptography;

namespace CurveKick.Game.Services.Analytics.Delivery;

/// <summary>
/// Ids of delivered records: 26 characters, the millisecond time then 80 random bits in Crockford's
/// base 32, so they sort by time and never repeat. A receiver drops a record whose id it has seen:
/// that is how a record sent again after a lost acknowledgement is counted once. The id says nothing
/// about the player or the machine.
/// </summary>
public static class RecordId
{
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    public static string New(DateTimeOffset time)
    {
        Span<byte> bytes = stackalloc byte[16];
        long ms = Math.Max(0, time.ToUnixTimeMilliseconds());
        for (int i = 5; i >= 0; i--) { bytes[i] = (byte)ms; ms >>= 8; }
        RandomNumberGenerator.Fill(bytes[6..]);
        return string.Create(26, bytes.ToArray(), static (chars, b) =>
        {
            // 128 bits as 26 groups of 5 (the first group holds the top 3 bits).
            UInt128 value = 0;
            foreach (var x in b) value = (value << 8) | x;
            for (int i = 25; i >= 0; i--) { chars[i] = Alphabet[(int)(value & 31)]; value >>= 5; }
        });
    }
}
