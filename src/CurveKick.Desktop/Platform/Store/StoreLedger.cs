using System.Text.Json;

namespace CurveKick.Desktop.Platform.Store;

/// <summary>One purchase as the store keeps it.</summary>
internal sealed record LedgerEntry(string productId, string transactionId, DateTimeOffset time, string price);

/// <summary>
/// The desktop store's own record of what the player bought: a JSON file under the data directory,
/// apart from the game's settings, so that a purchase can be restored after the game's data was
/// reset. It is written whole to a side file and moved into place, so a crash never leaves half a
/// ledger; a ledger that cannot be read is left untouched, never overwritten.
/// </summary>
internal sealed class StoreLedger
{
    public const string FILE_NAME = "store_ledger.json";

    private readonly string? _path;
    private readonly List<LedgerEntry> _entries = new();

    private StoreLedger(string? path) { _path = path; }

    /// <summary>The ledger's file; null for one kept in memory only.</summary>
    public string? Path => _path;

    /// <summary>A ledger that lives and dies with the run (automation that must not touch the player's data).</summary>
    public static StoreLedger InMemory() => new(null);
    public IReadOnlyList<LedgerEntry> Entries => _entries;

    /// <summary>Opens the ledger in <paramref name="directory"/> (none yet: empty). False, with why, when it cannot be read.</summary>
    public static bool TryOpen(string directory, out StoreLedger ledger, out string error)
    {
        ledger = new StoreLedger(System.IO.Path.Combine(directory, FILE_NAME));
        error = "";
        try
        {
            if (!File.Exists(ledger._path)) return true;
            var entries = JsonSerializer.Deserialize<List<LedgerEntry>>(File.ReadAllBytes(ledger._path));
            if (entries == null) { error = "the ledger is empty JSON"; return false; }
            foreach (var e in entries)
            {
                if (string.IsNullOrEmpty(e?.productId) || string.IsNullOrEmpty(e.transactionId)) { error = "the ledger has an entry without a product or transaction"; return false; }
                ledger._entries.Add(e);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            error = e.Message;
            return false;
        }
    }

    public bool Owns(string productId) => _entries.Exists(e => e.productId == productId);

    /// <summary>Records a purchase; false, with nothing recorded, when the file cannot be written.</summary>
    public bool TryAdd(LedgerEntry entry, out string error)
    {
        var next = new List<LedgerEntry>(_entries) { entry };
        if (_path == null)
        {
            _entries.Add(entry);
            error = "";
            return true;
        }
        var side = _path + ".new";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            File.WriteAllBytes(side, JsonSerializer.SerializeToUtf8Bytes(next, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(side, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            try { File.Delete(side); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
        _entries.Add(entry);
        error = "";
        return true;
    }
}
