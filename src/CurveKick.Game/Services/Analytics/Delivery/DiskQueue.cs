using System.Globalization;
using System.Text;
using CurveKick.Engine;

namespace CurveKick.Game.Services.Analytics.Delivery;

/// <summary>
/// Records waiting for delivery, kept in a folder so that a restart or a crash loses none of them.
/// Records are single lines (no '\n' inside) appended to numbered segment files
/// ("0000000001.queue", ...); the file "cursor" names the first record not yet acknowledged
/// (segment and byte offset), written atomically after each acknowledgement. A record is therefore
/// handed out again after a crash between its delivery and its acknowledgement: receivers drop such
/// repeats by the record's own id.
///
/// The folder is bounded: when it would grow past <see cref="MaxBytes"/> the oldest segment goes,
/// and <see cref="Append"/> reports how many waiting records went with it.
/// One thread owns the queue; it takes a lock file, so a second copy of the game on the same data
/// directory cannot open it at the same time.
/// </summary>
public sealed class DiskQueue : IDisposable
{
    public const long DefaultMaxBytes = 8L * 1024 * 1024;
    public const long DefaultSegmentBytes = 256L * 1024;
    private const string SegmentExtension = ".queue";
    private const string CursorName = "cursor";
    private const string LockName = "queue.lock";

    private readonly List<long> _segments = new();
    private readonly FileStream _lock;
    private readonly Log _log;
    private FileStream? _writer;
    private long _writerLength;
    private Position _cursor;
    private long _bytes;

    /// <summary>Where a record starts: its segment's number and its byte offset there.</summary>
    public readonly record struct Position(long Segment, long Offset);

    private DiskQueue(string directory, long maxBytes, long segmentBytes, FileStream lockFile, Log log)
    {
        Directory = directory;
        MaxBytes = maxBytes;
        SegmentBytes = segmentBytes;
        _lock = lockFile;
        _log = log;
    }

    public string Directory { get; }
    public long MaxBytes { get; }
    public long SegmentBytes { get; }

    /// <summary>Records appended and not yet acknowledged or dropped.</summary>
    public long Count { get; private set; }

    /// <summary>
    /// Opens (or starts) the queue in <paramref name="directory"/>. A torn last line (the game stopped
    /// in the middle of a write) is cut off; an unreadable cursor starts again at the oldest record.
    /// Throws <see cref="IOException"/> when the folder cannot be used or another process holds it.
    /// </summary>
    public static DiskQueue Open(string directory, Log log, long maxBytes = DefaultMaxBytes, long segmentBytes = DefaultSegmentBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (segmentBytes < 1024) throw new ArgumentOutOfRangeException(nameof(segmentBytes));
        if (maxBytes < 2 * segmentBytes) throw new ArgumentOutOfRangeException(nameof(maxBytes), "The queue holds at least two segments.");
        directory = Path.GetFullPath(directory);
        System.IO.Directory.CreateDirectory(directory);
        FileStream lockFile;
        try { lockFile = new FileStream(Path.Combine(directory, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) { throw new IOException($"the queue folder '{directory}' is in use by another process ({e.Message})", e); }
        var queue = new DiskQueue(directory, maxBytes, segmentBytes, lockFile, log);
        try { queue.Recover(); }
        catch { queue.Dispose(); throw; }
        return queue;
    }

    /// <summary>
    /// Appends one record (its bytes must hold no line break) and returns how many waiting records
    /// had to be dropped to stay within <see cref="MaxBytes"/> (usually 0).
    /// </summary>
    public int Append(ReadOnlySpan<byte> record)
    {
        if (record.IndexOf((byte)'\n') >= 0) throw new ArgumentException("A record is one line.", nameof(record));
        long size = record.Length + 1;
        if (size > SegmentBytes) throw new ArgumentException($"A record of {size} bytes does not fit a segment.", nameof(record));
        int dropped = 0;
        while (_bytes + size > MaxBytes && _segments.Count > 1) dropped += DropOldestSegment();

        if (_writer == null || _writerLength + size > SegmentBytes) StartSegment();
        var writer = _writer!;
        writer.Write(record);
        writer.WriteByte((byte)'\n');
        writer.Flush();
        _writerLength += size;
        _bytes += size;
        Count++;
        return dropped;
    }

    /// <summary>
    /// Reads up to <paramref name="maxRecords"/> waiting records (and about <paramref name="maxBytes"/>)
    /// from the oldest on, into <paramref name="into"/>, without removing them; <paramref name="end"/> is
    /// the position after the last one read, for <see cref="Acknowledge"/>.
    /// </summary>
    public int Peek(int maxRecords, long maxBytes, List<byte[]> into, out Position end)
    {
        end = _cursor;
        int read = 0;
        long bytes = 0;
        for (int index = _segments.IndexOf(_cursor.Segment); index >= 0 && index < _segments.Count; index++)
        {
            long segment = _segments[index];
            long offset = segment == _cursor.Segment ? _cursor.Offset : 0;
            byte[] data = ReadFrom(segment, offset);
            int at = 0;
            while (true)
            {
                if (read >= maxRecords) return read;
                int nl = Array.IndexOf(data, (byte)'\n', at);
                if (nl < 0) break;
                int length = nl - at;
                if (read > 0 && bytes + length > maxBytes) return read;
                into.Add(data.AsSpan(at, length).ToArray());
                bytes += length;
                read++;
                at = nl + 1;
                end = new Position(segment, offset + at);
            }
        }
        return read;
    }

    /// <summary>Removes the <paramref name="records"/> records before <paramref name="end"/> (as <see cref="Peek"/> gave them).</summary>
    public void Acknowledge(Position end, int records)
    {
        if (records <= 0) return;
        int index = _segments.IndexOf(end.Segment);
        if (index < 0) throw new InvalidOperationException("That position is no longer in the queue.");
        for (int i = 0; i < index; i++) RemoveOldest();
        _bytes -= end.Offset - (end.Segment == _cursor.Segment ? _cursor.Offset : 0);
        _cursor = end;
        // A spent segment goes unless it is the one being written.
        if (_segments.Count > 1 && _cursor.Offset >= SegmentLength(_cursor.Segment))
        {
            RemoveOldest();
            _cursor = new Position(_segments[0], 0);
        }
        Count = Math.Max(0, Count - records);
        WriteCursor();
    }

    private void RemoveOldest()
    {
        long oldest = _segments[0];
        _bytes -= SegmentLength(oldest) - (oldest == _cursor.Segment ? _cursor.Offset : 0);
        DeleteSegment(oldest);
        _segments.RemoveAt(0);
    }

    public void Dispose()
    {
        try { _writer?.Dispose(); } catch (IOException) { }
        _writer = null;
        _lock.Dispose();
    }

    private void Recover()
    {
        foreach (var file in System.IO.Directory.EnumerateFiles(Directory, "*" + SegmentExtension))
            if (long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                _segments.Add(n);
        _segments.Sort();

        var cursor = ReadCursor();
        if (_segments.Count == 0) { _cursor = new Position(1, 0); return; }
        if (cursor == null || cursor.Value.Segment < _segments[0] || !_segments.Contains(cursor.Value.Segment)
            || cursor.Value.Offset > SegmentLength(cursor.Value.Segment))
        {
            if (cursor != null || File.Exists(Path.Combine(Directory, CursorName)))
                _log.Warning($"Analytics queue: the cursor in '{Directory}' does not fit the queue; delivery starts again at the oldest record (the collector drops repeats by their ids).");
            cursor = new Position(_segments[0], 0);
        }
        _cursor = cursor.Value;
        // Segments wholly before the cursor were delivered but not yet removed.
        while (_segments[0] < _cursor.Segment) { DeleteSegment(_segments[0]); _segments.RemoveAt(0); }

        long last = _segments[^1];
        CutTornTail(last);
        foreach (var s in _segments)
        {
            long from = s == _cursor.Segment ? _cursor.Offset : 0;
            var data = ReadFrom(s, from);
            _bytes += data.Length;
            foreach (var b in data) if (b == (byte)'\n') Count++;
        }
        OpenWriter(last);
    }

    private void CutTornTail(long segment)
    {
        var path = SegmentPath(segment);
        var data = File.ReadAllBytes(path);
        int keep = data.Length == 0 ? 0 : Array.LastIndexOf(data, (byte)'\n') + 1;
        if (keep == data.Length) return;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.Read)) f.SetLength(keep);
        _log.Warning($"Analytics queue: cut {data.Length - keep} bytes of an unfinished record at the end of '{path}'.");
        if (_cursor.Segment == segment && _cursor.Offset > keep) _cursor = new Position(segment, keep);
    }

    private int DropOldestSegment()
    {
        long oldest = _segments[0];
        long from = oldest == _cursor.Segment ? _cursor.Offset : 0;
        int lost = 0;
        var data = ReadFrom(oldest, from);
        foreach (var b in data) if (b == (byte)'\n') lost++;
        _bytes -= data.Length;
        DeleteSegment(oldest);
        _segments.RemoveAt(0);
        if (_cursor.Segment == oldest || _cursor.Segment < _segments[0])
        {
            _cursor = new Position(_segments[0], 0);
            WriteCursor();
        }
        Count = Math.Max(0, Count - lost);
        return lost;
    }

    private void StartSegment()
    {
        long next = _segments.Count == 0 ? Math.Max(1, _cursor.Segment) : _segments[^1] + 1;
        try { _writer?.Dispose(); } catch (IOException) { }
        _segments.Add(next);
        if (_segments.Count == 1) { _cursor = new Position(next, 0); WriteCursor(); }
        OpenWriter(next);
    }

    private void OpenWriter(long segment)
    {
        _writer = new FileStream(SegmentPath(segment), FileMode.Append, FileAccess.Write, FileShare.Read);
        _writerLength = _writer.Length;
    }

    private byte[] ReadFrom(long segment, long offset)
    {
        using var f = new FileStream(SegmentPath(segment), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long length = f.Length - offset;
        if (length <= 0) return Array.Empty<byte>();
        f.Position = offset;
        var data = new byte[length];
        f.ReadExactly(data);
        return data;
    }

    private long SegmentLength(long segment) => segment == _segments[^1] && _writer != null ? _writerLength : new FileInfo(SegmentPath(segment)).Length;

    private void DeleteSegment(long segment)
    {
        try { File.Delete(SegmentPath(segment)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Analytics queue: could not remove the delivered segment '{SegmentPath(segment)}': {e.Message}");
        }
    }

    private Position? ReadCursor()
    {
        var path = Path.Combine(Directory, CursorName);
        try
        {
            if (!File.Exists(path)) return null;
            var parts = File.ReadAllText(path, Encoding.ASCII).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 2
                && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var segment)
                && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var offset))
                return new Position(segment, offset);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private void WriteCursor()
    {
        var path = Path.Combine(Directory, CursorName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, string.Create(CultureInfo.InvariantCulture, $"{_cursor.Segment} {_cursor.Offset}\n"), Encoding.ASCII);
        File.Move(temp, path, overwrite: true);
    }

    private string SegmentPath(long segment) =>
        Path.Combine(Directory, segment.ToString("D10", CultureInfo.InvariantCulture) + SegmentExtension);
}
