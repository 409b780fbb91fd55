using System.Text;
using CurveKick.Game.Services.Analytics.Delivery;

namespace CurveKick.Game.Tests.Analytics;

public sealed class DiskQueueTests : IDisposable
{
    private readonly string _dir = Path.Combine(Directory.CreateTempSubdirectory("ck-queue-").FullName, "q");
    private readonly Log _log = new();

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_dir)!, true); } catch (IOException) { }
    }

    private DiskQueue Open(long maxBytes = 8192, long segmentBytes = 1024) => DiskQueue.Open(_dir, _log, maxBytes, segmentBytes);

    private static void Append(DiskQueue q, string prefix, int count)
    {
        for (int i = 0; i < count; i++) q.Append(Encoding.UTF8.GetBytes($"{prefix}{i:D3}-" + new string('x', 80)));
    }

    private static List<string> Take(DiskQueue q, int max, bool acknowledge)
    {
        var batch = new List<byte[]>();
        int n = q.Peek(max, long.MaxValue, batch, out var end);
        if (acknowledge) q.Acknowledge(end, n);
        return batch.ConvertAll(b => Encoding.UTF8.GetString(b)[..4]);
    }

    [Fact]
    public void RecordsComeOutInOrderAcrossSegmentsAndReopensAndOnlyAcknowledgedOnesLeave()
    {
        using (var q = Open())
        {
            Append(q, "a", 25); // about 2.3 segments
            Assert.Equal(new[] { "a000", "a001", "a002" }, Take(q, 3, acknowledge: false));
            Assert.Equal(new[] { "a000", "a001", "a002" }, Take(q, 3, acknowledge: true));
            Assert.Equal(Enumerable.Range(3, 12).Select(i => $"a{i:D3}"), Take(q, 12, acknowledge: true));
            Assert.Equal(10, q.Count);
        }
        using (var q = Open())
        {
            Assert.Equal(10, q.Count);
            Append(q, "b", 2);
            var rest = Take(q, 100, acknowledge: true);
            Assert.Equal(Enumerable.Range(15, 10).Select(i => $"a{i:D3}").Concat(new[] { "b000", "b001" }), rest);
            Assert.Equal(0, q.Count);
        }
        using (var q = Open())
        {
            Assert.Equal(0, q.Count);
            Assert.Empty(Take(q, 10, acknowledge: false));
        }
        // Spent segments are removed; the one being written stays.
        Assert.Single(Directory.GetFiles(_dir, "*.queue"));
    }

    [Fact]
    public void AFullQueueDropsItsOldestSegmentAndSaysHowManyWent()
    {
        using var q = Open(maxBytes: 2048, segmentBytes: 1024);
        int dropped = 0;
        for (int i = 0; i < 40; i++) dropped += q.Append(Encoding.UTF8.GetBytes($"r{i:D3}-" + new string('x', 80)));

        Assert.True(dropped > 0);
        Assert.Equal(40 - dropped, q.Count);
        var left = Take(q, 100, acknowledge: false);
        Assert.Equal(40 - dropped, left.Count);
        Assert.Equal("r039", left[^1]);
        Assert.Equal($"r{dropped:D3}", left[0]);
    }

    [Theory]
    [InlineData("torn last line")]
    [InlineData("garbled cursor")]
    [InlineData("cursor past the end")]
    public void ADamagedQueueOpensWithNothingAcknowledgedLost(string damage)
    {
        using (var q = Open())
        {
            Append(q, "a", 4);
            Take(q, 2, acknowledge: true);
        }
        var segment = Directory.GetFiles(_dir, "*.queue").Single();
        var cursor = Path.Combine(_dir, "cursor");
        switch (damage)
        {
            case "torn last line": File.AppendAllText(segment, "{\"half a rec"); break;
            case "garbled cursor": File.WriteAllText(cursor, "??"); break;
            case "cursor past the end": File.WriteAllText(cursor, $"1 {new FileInfo(segment).Length + 50}"); break;
        }

        using var reopened = Open();
        var expected = damage == "torn last line" ? new[] { "a002", "a003" } : new[] { "a000", "a001", "a002", "a003" };
        Assert.Equal(expected, Take(reopened, 10, acknowledge: false));
        Assert.Single(_log.Recent);
    }

    [Fact]
    public void ASecondOwnerOfTheFolderIsRefused()
    {
        using var q = Open();
        var e = Assert.Throws<IOException>(() => Open());
        Assert.Contains("in use by another process", e.Message);
    }
}
