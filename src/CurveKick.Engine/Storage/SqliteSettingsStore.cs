using System.Globalization;
using Microsoft.Data.Sqlite;

namespace CurveKick.Engine.Storage;

/// <summary>
/// The settings store in a SQLite database file (by default "settings.db" in the player's data
/// directory). Every get and set is one statement on a single open connection with prepared
/// statements; every set is committed before it returns.
///
/// Durability: the database runs in WAL mode with synchronous=NORMAL. A committed set has been handed
/// to the operating system before the call returns, so it survives the process being killed (SIGKILL
/// included); only an operating-system crash or power loss may roll back the last sets, and WAL keeps
/// the file consistent even then. synchronous=FULL would add an fsync to every set for power-loss
/// durability, which a settings store for a game does not need.
///
/// Failures. Only a damaged file (SQLite says corrupt or not a database, or the quick check fails)
/// is moved aside under a timestamped name, and a fresh one is started. Anything else (a full
/// disk, a read-only folder, side files that belong to another user, a lock) leaves the file as
/// it is: the store reads what it can from it (directly, or from a copy when the folder refuses
/// even reading in place) and holds every set in memory (<see cref="StoreHealth.Held"/>); reads
/// see the held values, and the held sets are written in one transaction as soon as the file
/// takes them again (retried every <see cref="RetryInterval"/> on use, by <see cref="RetryIfDue"/>,
/// by <see cref="Save"/> and on <see cref="Dispose"/>). A set that fails in the middle of a run
/// is held the same way, so nothing the game wrote is dropped. A file that exists but cannot be
/// read at all is never written (<see cref="StoreHealth.NotSaved"/>): a run that started from
/// blank values must not overwrite the player's progress. <see cref="Problem"/> says all this in
/// words for the player; every change of it bumps <see cref="Version"/>.
/// Kind rules are those of <see cref="ISettingsStore"/>. Safe to use from several threads.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.db";

    /// <summary>Time between two attempts to write held sets.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(3);

    private readonly object _gate = new();
    private readonly Log? _log;
    private readonly Func<StoreStep, Exception?>? _fault;

    /// <summary>The read-write connection to the file; also the reader while sets are held after a failed set.</summary>
    private Db? _file;
    /// <summary>A read-only view of the file (or of a copy of it) while the file cannot be opened for writing.</summary>
    private Db? _reader;
    private string? _copyFolder;
    /// <summary>Sets and deletes not in the file yet, by key; null while healthy.</summary>
    private Dictionary<string, HeldValue>? _held;
    /// <summary>A held <see cref="DeleteAll"/>: keys not in <see cref="_held"/> read as absent.</summary>
    private bool _heldClearsAll;
    private long _nextRetryAt;
    private int _failedRetries;
    private bool _disposed;

    private readonly record struct HeldValue(SettingKind Kind, object? Value, bool Deleted);

    /// <summary>Opens (or creates) the database at <paramref name="databasePath"/>.</summary>
    public SqliteSettingsStore(string databasePath, Log? log = null) : this(databasePath, log, null) { }

    /// <summary>
    /// As the public constructor; <paramref name="fault"/> is asked before each step touches the file
    /// and its exception, when it returns one, stands for that step failing (tests of failures that
    /// cannot be made for real on every machine).
    /// </summary>
    internal SqliteSettingsStore(string databasePath, Log? log, Func<StoreStep, Exception?>? fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        _log = log;
        _fault = fault;
        lock (_gate) OpenOrRecover();
    }

    /// <summary>Opens the store's database file inside <paramref name="dataDirectory"/>.</summary>
    public static SqliteSettingsStore OpenInDirectory(string dataDirectory, Log? log = null) =>
        new(Path.Combine(dataDirectory, DefaultFileName), log);

    internal static SqliteSettingsStore OpenInDirectory(string dataDirectory, Log? log, Func<StoreStep, Exception?>? fault) =>
        new(Path.Combine(dataDirectory, DefaultFileName), log, fault);

    public string DatabasePath { get; }

    /// <summary>True while every set reaches the file when it returns.</summary>
    public bool IsPersistent { get { lock (_gate) return Health == StoreHealth.Healthy; } }

    public StoreHealth Health { get; private set; }

    /// <summary>What the player should be told about the store, in plain words; null when there is nothing to say.</summary>
    public string? Problem { get; private set; }

    /// <summary>Bumped whenever <see cref="Health"/> or <see cref="Problem"/> changes, so a host can poll cheaply.</summary>
    public int Version { get; private set; }

    /// <summary>How many keys have changes that are not in the file yet.</summary>
    public int HeldCount { get { lock (_gate) return _held?.Count ?? 0; } }

    /// <summary>Where the last damaged database was moved to, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    private Log Log => _log ?? Log.Shared;

    public int GetInt(string key, int defaultValue = 0)
    {
        var v = Read(key, SettingKind.Int);
        // Values are written as ints; a hand-edited wider number is clamped, not wrapped.
        return v is long l ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        var v = Read(key, SettingKind.Float);
        return v switch
        {
            double d => (float)d,
            DBNull => float.NaN,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string defaultValue = "")
    {
        var v = Read(key, SettingKind.String);
        return v as string ?? defaultValue;
    }

    public void SetInt(string key, int value) => Write(key, SettingKind.Int, (long)value);

    // The driver refuses to bind NaN; NULL under the float kind stands for it.
    public void SetFloat(string key, float value) =>
        Write(key, SettingKind.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, SettingKind.String, value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_held != null)
            {
                if (_held.TryGetValue(key, out var h)) return !h.Deleted;
                if (_heldClearsAll) return false;
            }
            var db = Reader;
            if (db == null) return false;
            try { return db.Has(key); }
            catch (Exception e)
            {
                Log.Error($"Settings store could not test key '{key}': {Describe(e)}");
                return false;
            }
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            RetryWhenDue();
            if (_held == null)
            {
                try
                {
                    Fault(StoreStep.Write);
                    _file!.Delete(key);
                    return;
                }
                catch (Exception e) { Hold(e, $"delete key '{key}'"); }
            }
            _held![key] = new HeldValue(default, null, Deleted: true);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            RetryWhenDue();
            if (_held == null)
            {
                try
                {
                    Fault(StoreStep.Write);
                    _file!.DeleteAll();
                    return;
                }
                catch (Exception e) { Hold(e, "delete all keys"); }
            }
            _held!.Clear();
            _heldClearsAll = true;
        }
    }

    /// <summary>Writes held sets now, if there are any and they may be written.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_held != null && Health == StoreHealth.Held) TryWriteHeld();
        }
    }

    /// <summary>Tries to write held sets when the last attempt is <see cref="RetryInterval"/> old; cheap otherwise. Call it now and then (once a frame is fine).</summary>
    public void RetryIfDue()
    {
        lock (_gate)
        {
            if (_disposed) return;
            RetryWhenDue();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_held is { Count: > 0 } || _heldClearsAll)
            {
                if (Health == StoreHealth.Held && !TryWriteHeld())
                    Log.Error($"Settings store: {HeldDescription()} could not be written to '{DatabasePath}' before closing and are lost: {Problem}");
            }
            _disposed = true;
            CloseAll();
        }
    }

    // ---------- reads and writes ----------

    /// <summary>Where reads go when the key is not held: the file, or the read-only view of it.</summary>
    private Db? Reader => _file ?? _reader;

    private object? Read(string key, SettingKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_held != null)
            {
                if (_held.TryGetValue(key, out var h)) return h.Deleted || h.Kind != kind ? null : h.Value;
                if (_heldClearsAll) return null;
            }
            var db = Reader;
            if (db == null) return null;
            try { return db.Get(key, kind); }
            catch (Exception e)
            {
                Log.Error($"Settings store could not read key '{key}': {Describe(e)}");
                return null;
            }
        }
    }

    private void Write(string key, SettingKind kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            RetryWhenDue();
            if (_held == null)
            {
                try
                {
                    Fault(StoreStep.Write);
                    _file!.Set(key, kind, value);
                    return;
                }
                catch (Exception e)
                {
                    Hold(e, $"write key '{key}' = {Convert.ToString(value, CultureInfo.InvariantCulture)}");
                }
            }
            _held![key] = new HeldValue(kind, value, Deleted: false);
        }
    }

    /// <summary>A set on the healthy file failed: from now on sets are held and retried; the file stays the reader.</summary>
    private void Hold(Exception cause, string what)
    {
        _held = new Dictionary<string, HeldValue>(StringComparer.Ordinal);
        _heldClearsAll = false;
        _failedRetries = 0;
        ScheduleRetry();
        Log.Error($"Settings store could not {what} in '{DatabasePath}' ({Describe(cause)}); changes are kept in memory and written when the file takes them again.");
        SetState(StoreHealth.Held, HeldMessage(cause));
    }

    private void RetryWhenDue()
    {
        if (_held == null || Health != StoreHealth.Held) return;
        if (Environment.TickCount64 < _nextRetryAt) return;
        TryWriteHeld();
    }

    private void ScheduleRetry() => _nextRetryAt = Environment.TickCount64 + (long)RetryInterval.TotalMilliseconds;

    /// <summary>Writes every held change in one transaction; on success the file is the store again.</summary>
    private bool TryWriteHeld()
    {
        if (_held == null) return true;
        Db? target = _file;
        bool opened = false;
        bool reopenReader = false;
        try
        {
            if (target == null)
            {
                // SQLite shares one mapping of the side files per process: while a read-only view of
                // the file is open in place, a new connection would inherit its read-only mapping.
                if (_reader != null && _copyFolder == null)
                {
                    CloseReader();
                    reopenReader = true;
                }
                target = OpenFile(DatabasePath);
                opened = true;
            }
            Fault(StoreStep.Flush);
            target.WriteAll(_held, _heldClearsAll);
        }
        catch (Exception e)
        {
            if (opened) target?.Dispose();
            if (reopenReader && !TryOpenReader(out var readError))
            {
                // Values not changed in this run would read as defaults from now on: never write them.
                Log.Error($"Settings store lost its read-only view of '{DatabasePath}' ({Describe(readError!)}); the settings of this run will not be kept.");
                SetState(StoreHealth.NotSaved,
                    $"Your saved progress cannot be read any more: {PlainCause(readError!)} ({FolderName}). It was left as it is; this game will not be saved.");
                return false;
            }
            ScheduleRetry();
            // Said once when it begins and now and then after; the notice stays up meanwhile.
            if (_failedRetries++ % 100 == 0)
                Log.Warning($"Settings store still cannot write '{DatabasePath}' ({Describe(e)}); {HeldDescription()} held in memory.");
            var message = HeldMessage(e);
            if (message != Problem) SetState(StoreHealth.Held, message);
            return false;
        }
        int count = _held.Count;
        _file = target;
        CloseReader();
        _held = null;
        _heldClearsAll = false;
        Log.Info($"Settings store can write '{DatabasePath}' again; {count} held change(s) written.");
        SetState(StoreHealth.Healthy, null);
        return true;
    }

    private string HeldDescription() => _heldClearsAll
        ? $"a clearing of all keys and {_held?.Count ?? 0} change(s)"
        : $"{_held?.Count ?? 0} change(s)";

    private void SetState(StoreHealth health, string? problem)
    {
        if (Health == health && Problem == problem) return;
        Health = health;
        Problem = problem;
        Version++;
    }

    private void Fault(StoreStep step)
    {
        if (_fault?.Invoke(step) is { } e) throw e;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // ---------- opening, validation and recovery ----------

    private void OpenOrRecover()
    {
        try
        {
            _file = OpenFile(DatabasePath);
            return;
        }
        catch (Exception e) when (IsDamage(e) && File.Exists(DatabasePath))
        {
            RecoverFromDamage(Describe(e));
        }
        catch (Exception e)
        {
            StartHeld(e);
        }
    }

    /// <summary>The file could not be opened for writing, for a reason other than damage: read what can be read, hold the sets.</summary>
    private void StartHeld(Exception cause)
    {
        _held = new Dictionary<string, HeldValue>(StringComparer.Ordinal);
        ScheduleRetry();
        if (!File.Exists(DatabasePath))
        {
            // Nothing to lose: the first write that gets through starts the file.
            Log.Error($"Settings store cannot create '{DatabasePath}' ({Describe(cause)}); settings are kept in memory and written when it can be created.");
            SetState(StoreHealth.Held, HeldMessage(cause));
            return;
        }
        if (TryOpenReader(out var readError))
        {
            Log.Error($"Settings store cannot write '{DatabasePath}' ({Describe(cause)}); it was left as it is, its values are read and changes are kept in memory until it can be written again.");
            SetState(StoreHealth.Held, HeldMessage(cause));
            return;
        }
        if (readError != null && IsDamage(readError))
        {
            _held = null;
            RecoverFromDamage(Describe(readError));
            return;
        }
        Log.Error($"Settings store can neither write nor read '{DatabasePath}' ({Describe(cause)}; reading: {Describe(readError!)}); it was left as it is and the settings of this run will not be kept.");
        SetState(StoreHealth.NotSaved,
            $"Your saved progress cannot be read: {PlainCause(readError ?? cause)} ({FolderName}). It was left as it is; this game will not be saved.");
    }

    private void RecoverFromDamage(string reason)
    {
        CloseAll();
        if (MoveAside(reason))
        {
            try
            {
                _file = OpenFile(DatabasePath);
                SetState(StoreHealth.Healthy,
                    $"Your saved progress was damaged and could not be used. It was kept as {Path.GetFileName(MovedAsidePath)} and a fresh start was made.");
                return;
            }
            catch (Exception again) { StartHeld(again); return; }
        }
        _held = new Dictionary<string, HeldValue>(StringComparer.Ordinal);
        SetState(StoreHealth.NotSaved,
            $"Your saved progress is damaged and could not be set aside ({FolderName}). This game will not be saved.");
    }

    /// <summary>
    /// Opens a read-only view of the file: in place, then (when nothing waits in its write-ahead log)
    /// as an immutable file, then as a copy in a temporary folder. False when none works; the error
    /// of the last attempt comes back in <paramref name="error"/>.
    /// </summary>
    private bool TryOpenReader(out Exception? error)
    {
        error = null;
        try
        {
            _reader = OpenReadOnly(DatabasePath, immutable: false);
            return true;
        }
        catch (Exception e) when (!IsDamage(e)) { error = e; }
        catch (Exception e) { error = e; return false; }

        var wal = new FileInfo(DatabasePath + "-wal");
        bool walHoldsData;
        try { walHoldsData = wal.Exists && wal.Length > 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { walHoldsData = true; }
        if (!walHoldsData)
        {
            try
            {
                _reader = OpenReadOnly(DatabasePath, immutable: true);
                return true;
            }
            catch (Exception e) when (!IsDamage(e)) { error = e; }
            catch (Exception e) { error = e; return false; }
        }

        string? folder = null;
        try
        {
            folder = Path.Combine(Path.GetTempPath(), "curvekick-read-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, DefaultFileName);
            File.Copy(DatabasePath, copy);
            if (wal.Exists) File.Copy(wal.FullName, copy + "-wal");
            _reader = OpenReadOnly(copy, immutable: false);
            _copyFolder = folder;
            return true;
        }
        catch (Exception e)
        {
            error = e;
            DeleteFolder(folder);
            return false;
        }
    }

    private bool MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{DatabasePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{DatabasePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(DatabasePath, target);
            // The journal files belong to the old database; a fresh one must not pick them up.
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(DatabasePath + suffix)) File.Move(DatabasePath + suffix, target + suffix);
        }
        catch (Exception e)
        {
            Log.Error($"Settings database '{DatabasePath}' is damaged ({reason}) and could not be moved aside: {e.Message}");
            return false;
        }
        MovedAsidePath = target;
        Log.Error($"Settings database '{DatabasePath}' is damaged ({reason}); moved it aside to '{target}' and started a fresh one.");
        return true;
    }

    private Db OpenFile(string path)
    {
        Fault(StoreStep.Open);
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            QuickCheck(connection);
            Execute(connection,
                "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            // SQLite falls back to reading a file (or side files) it may not write without a word;
            // taking the write lock says so now instead of at the first set.
            Execute(connection, "BEGIN IMMEDIATE;");
            Execute(connection, "ROLLBACK;");
            return new Db(connection, writable: true);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private Db OpenReadOnly(string path, bool immutable)
    {
        Fault(StoreStep.View);
        var source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString());
        try
        {
            connection.Open();
            QuickCheck(connection);
            // A file with no table yet reads as empty.
            bool hasTable = Execute(connection, "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'settings';") != null;
            return hasTable ? new Db(connection, writable: false) : new Db(connection, writable: false, empty: true);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void QuickCheck(SqliteConnection connection)
    {
        var check = Convert.ToString(Execute(connection, "PRAGMA quick_check;"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"integrity check failed: {check}");
    }

    private static object? Execute(SqliteConnection connection, string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private void CloseReader()
    {
        try { _reader?.Dispose(); }
        catch (Exception e) { Log.Warning($"Settings store could not close its read-only view cleanly: {e.Message}"); }
        _reader = null;
        DeleteFolder(_copyFolder);
        _copyFolder = null;
    }

    private void CloseAll()
    {
        try { _file?.Dispose(); }
        catch (Exception e) { Log.Warning($"Settings store could not close '{DatabasePath}' cleanly: {e.Message}"); }
        _file = null;
        CloseReader();
    }

    private static void DeleteFolder(string? folder)
    {
        if (folder == null) return;
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---------- what failed, for the log and for the player ----------

    /// <summary>Real damage of the file: only this moves a database aside.</summary>
    internal static bool IsDamage(Exception e) =>
        e is InvalidDataException || e is SqliteException { SqliteErrorCode: SQLITE_CORRUPT or SQLITE_NOTADB };

    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;

    private string FolderName => Path.GetDirectoryName(DatabasePath) ?? DatabasePath;

    private string HeldMessage(Exception cause) =>
        $"Your progress cannot be saved right now: {PlainCause(cause)} ({FolderName}). Play on: it is saved as soon as that is fixed.";

    /// <summary>The cause of a failure in words a player understands.</summary>
    private string PlainCause(Exception e)
    {
        // SQLite says "read-only" or "cannot open" for a read-only folder and for side files of
        // another user alike; look which it is.
        if (e is SqliteException { SqliteErrorCode: 8 or 14 } or UnauthorizedAccessException)
        {
            if (ForeignSideFile() is { } side) return $"{side} in the data folder belongs to another user";
            if (FolderRefusesWrites()) return "the data folder is read-only";
        }
        return PlainCauseOf(e);
    }

    private bool FolderRefusesWrites()
    {
        var probe = $"{DatabasePath}.probe-{Environment.ProcessId}";
        try
        {
            using (File.Create(probe, 1, FileOptions.DeleteOnClose)) { }
            return false;
        }
        catch (UnauthorizedAccessException) { return true; }
        catch (IOException e) { return e.HResult == 30 || e.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase); }
    }

    /// <summary>The name of a side file of the database this process may not write, if there is one.</summary>
    private string? ForeignSideFile()
    {
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            var path = DatabasePath + suffix;
            try
            {
                if (!File.Exists(path)) continue;
                using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (UnauthorizedAccessException) { return Path.GetFileName(path); }
            catch (IOException) { }
        }
        return null;
    }

    internal static string PlainCauseOf(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 13 } => "the disk is full",
        SqliteException { SqliteErrorCode: 10 } => "the disk could not be written (is it full?)",
        SqliteException { SqliteErrorCode: 8 } => "the data folder is read-only",
        SqliteException { SqliteErrorCode: 14 } => "a file in the data folder cannot be opened (does it belong to another user?)",
        SqliteException { SqliteErrorCode: 3 or 23 } => "the game may not write its files there",
        SqliteException { SqliteErrorCode: 5 or 6 } => "another program is using the file",
        SqliteException { SqliteErrorCode: SQLITE_CORRUPT or SQLITE_NOTADB } or InvalidDataException => "the file is damaged",
        UnauthorizedAccessException => "the game may not use its files there",
        IOException io when io.HResult == 28 || io.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase) => "the disk is full",
        IOException io when io.HResult == 30 || io.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase) => "the data folder is read-only",
        _ => e.Message,
    };

    private static string Describe(Exception e) => e is SqliteException se
        ? $"SQLite error {se.SqliteErrorCode}: {se.Message}"
        : e.Message;

    // ---------- one connection with its prepared statements ----------

    private sealed class Db : IDisposable
    {
        private readonly SqliteConnection _connection;
        private readonly bool _empty;
        private readonly SqliteCommand? _get, _has, _set, _delete, _deleteAll;
        private readonly SqliteParameter? _getKey, _getKind, _hasKey, _setKey, _setKind, _setValue, _deleteKey;

        public Db(SqliteConnection connection, bool writable, bool empty = false)
        {
            _connection = connection;
            _empty = empty;
            if (empty) return;

            _get = Prepare("SELECT value FROM settings WHERE key = $key AND kind = $kind;");
            _getKey = _get.Parameters.Add("$key", SqliteType.Text);
            _getKind = _get.Parameters.Add("$kind", SqliteType.Integer);

            _has = Prepare("SELECT 1 FROM settings WHERE key = $key;");
            _hasKey = _has.Parameters.Add("$key", SqliteType.Text);

            if (writable)
            {
                // Writing a value the key already holds changes no page, so it costs no journal write.
                _set = Prepare(
                    "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
                    "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value " +
                    "WHERE kind IS NOT excluded.kind OR value IS NOT excluded.value;");
                _setKey = _set.Parameters.Add("$key", SqliteType.Text);
                _setKind = _set.Parameters.Add("$kind", SqliteType.Integer);
                _setValue = _set.Parameters.Add(new SqliteParameter { ParameterName = "$value" }); // typed by each value bound

                _delete = Prepare("DELETE FROM settings WHERE key = $key;");
                _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

                _deleteAll = Prepare("DELETE FROM settings;");
            }
            foreach (var c in new[] { _get, _has, _set, _delete, _deleteAll }) c?.Prepare();
        }

        private SqliteCommand Prepare(string sql)
        {
            var c = _connection.CreateCommand();
            c.CommandText = sql;
            return c;
        }

        public object? Get(string key, SettingKind kind)
        {
            if (_empty) return null;
            _getKey!.Value = key;
            _getKind!.Value = (long)kind;
            return _get!.ExecuteScalar();
        }

        public bool Has(string key)
        {
            if (_empty) return false;
            _hasKey!.Value = key;
            return _has!.ExecuteScalar() != null;
        }

        public void Set(string key, SettingKind kind, object? value)
        {
            _setKey!.Value = key;
            _setKind!.Value = (long)kind;
            _setValue!.Value = value;
            _set!.ExecuteNonQuery();
        }

        public void Delete(string key)
        {
            _deleteKey!.Value = key;
            _delete!.ExecuteNonQuery();
        }

        public void DeleteAll() => _deleteAll!.ExecuteNonQuery();

        /// <summary>Applies held changes in one transaction: all of them reach the file, or none.</summary>
        public void WriteAll(Dictionary<string, HeldValue> held, bool clearFirst)
        {
            Execute(_connection, "BEGIN IMMEDIATE;");
            try
            {
                if (clearFirst) DeleteAll();
                foreach (var (key, h) in held)
                {
                    if (h.Deleted) Delete(key);
                    else Set(key, h.Kind, h.Value);
                }
                Execute(_connection, "COMMIT;");
            }
            catch
            {
                try { Execute(_connection, "ROLLBACK;"); }
                catch (SqliteException) { } // a failed COMMIT may have rolled back already
                throw;
            }
        }

        public void Dispose()
        {
            foreach (var c in new[] { _get, _has, _set, _delete, _deleteAll }) c?.Dispose();
            _connection.Dispose();
        }
    }
}

/// <summary>A step of the settings store that touches its file (see the store's fault hook).</summary>
internal enum StoreStep
{
    /// <summary>Opening the file for writing.</summary>
    Open,
    /// <summary>Opening a read-only view of the file (in place, immutable or a copy).</summary>
    View,
    Write,
    /// <summary>Writing held changes.</summary>
    Flush,
}
