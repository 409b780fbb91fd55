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
/// A database that cannot be opened or read (not a database, corrupt, unreadable) is moved aside
/// under a timestamped name and a fresh one is created; that is logged. A set that fails is logged
/// as an error; a get that fails is logged and returns the caller's default. If no database can be
/// used at all the store keeps working in memory for the run and says so in the log.
/// Kind rules are those of <see cref="ISettingsStore"/>. Safe to use from several threads.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    public const string DefaultFileName = "settings.db";

    private readonly object _gate = new();
    private readonly Log? _log;
    private SqliteConnection? _connection;
    private SqliteCommand _get = null!, _has = null!, _set = null!, _delete = null!, _deleteAll = null!;
    private SqliteParameter _getKey = null!, _getKind = null!, _hasKey = null!;
    private SqliteParameter _setKey = null!, _setKind = null!, _setValue = null!, _deleteKey = null!;
    private bool _disposed;

    /// <summary>Opens (or creates) the database at <paramref name="databasePath"/>.</summary>
    public SqliteSettingsStore(string databasePath, Log? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = Path.GetFullPath(databasePath);
        _log = log;
        lock (_gate) OpenOrRecover();
    }

    /// <summary>Opens the store's database file inside <paramref name="dataDirectory"/>.</summary>
    public static SqliteSettingsStore OpenInDirectory(string dataDirectory, Log? log = null) =>
        new(Path.Combine(dataDirectory, DefaultFileName), log);

    public string DatabasePath { get; }

    /// <summary>False when no database file could be used and values live in memory for this run.</summary>
    public bool IsPersistent { get; private set; }

    /// <summary>Where the last unreadable database was moved to, if one was.</summary>
    public string? MovedAsidePath { get; private set; }

    private Log Log => _log ?? Log.Shared;

    public int GetInt(string key, int defaultValue = 0)
    {
        var v = Read(key, SettingKind.Int);
        return v is long l ? unchecked((int)l) : defaultValue;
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

    public void SetInt(string key, int value) => Write(key, SettingKind.Int, value);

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
            try
            {
                _hasKey.Value = key;
                return _has.ExecuteScalar() != null;
            }
            catch (Exception e)
            {
                Log.Error($"Settings store could not test key '{key}': {e.Message}");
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
            try
            {
                _deleteKey.Value = key;
                _delete.ExecuteNonQuery();
            }
            catch (Exception e)
            {
                Log.Error($"Settings store could not delete key '{key}': {e.Message}");
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _deleteAll.ExecuteNonQuery();
            }
            catch (Exception e)
            {
                Log.Error($"Settings store could not delete all keys: {e.Message}");
            }
        }
    }

    /// <summary>Nothing to do: every set is committed when it returns.</summary>
    public void Save() { }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            CloseConnection();
        }
    }

    private object? Read(string key, SettingKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            try
            {
                _getKey.Value = key;
                _getKind.Value = (long)kind;
                return _get.ExecuteScalar();
            }
            catch (Exception e)
            {
                Log.Error($"Settings store could not read key '{key}': {e.Message}");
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
            try
            {
                _setKey.Value = key;
                _setKind.Value = (long)kind;
                _setValue.Value = value;
                _set.ExecuteNonQuery();
            }
            catch (Exception e)
            {
                Log.Error($"Settings store could not write key '{key}' = {Convert.ToString(value, CultureInfo.InvariantCulture)}: {e.Message}");
            }
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // Opening, validation and recovery.

    private void OpenOrRecover()
    {
        try
        {
            var dir = Path.GetDirectoryName(DatabasePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Open(DatabasePath);
            IsPersistent = true;
            return;
        }
        catch (Exception e) when (File.Exists(DatabasePath) && !IsBusy(e))
        {
            CloseConnection();
            if (MoveAside(Describe(e)))
            {
                try
                {
                    Open(DatabasePath);
                    IsPersistent = true;
                    return;
                }
                catch (Exception again) { FallBackToMemory(again); return; }
            }
            FallBackToMemory(e);
        }
        catch (Exception e) { FallBackToMemory(e); }
    }

    private void FallBackToMemory(Exception cause)
    {
        CloseConnection();
        Log.Error($"Settings store cannot use '{DatabasePath}' ({Describe(cause)}); settings of this run will not be kept.");
        Open(":memory:");
        IsPersistent = false;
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
            Log.Error($"Settings database '{DatabasePath}' is unreadable ({reason}) and could not be moved aside: {e.Message}");
            return false;
        }
        MovedAsidePath = target;
        Log.Error($"Settings database '{DatabasePath}' is unreadable ({reason}); moved it aside to '{target}' and started a fresh one.");
        return true;
    }

    private void Open(string dataSource)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = dataSource,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();
        var connection = new SqliteConnection(cs);
        _connection = connection;
        connection.Open();

        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, "PRAGMA synchronous=NORMAL;");
        var check = Convert.ToString(Execute(connection, "PRAGMA quick_check;"), CultureInfo.InvariantCulture);
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"integrity check failed: {check}");
        Execute(connection,
            "CREATE TABLE IF NOT EXISTS settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");

        _get = Prepare(connection, "SELECT value FROM settings WHERE key = $key AND kind = $kind;");
        _getKey = _get.Parameters.Add("$key", SqliteType.Text);
        _getKind = _get.Parameters.Add("$kind", SqliteType.Integer);

        _has = Prepare(connection, "SELECT 1 FROM settings WHERE key = $key;");
        _hasKey = _has.Parameters.Add("$key", SqliteType.Text);

        // Writing a value the key already holds changes no page, so it costs no journal write.
        _set = Prepare(connection,
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value " +
            "WHERE kind IS NOT excluded.kind OR value IS NOT excluded.value;");
        _setKey = _set.Parameters.Add("$key", SqliteType.Text);
        _setKind = _set.Parameters.Add("$kind", SqliteType.Integer);
        _setValue = _set.Parameters.Add(new SqliteParameter { ParameterName = "$value" }); // typed by each value bound

        _delete = Prepare(connection, "DELETE FROM settings WHERE key = $key;");
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = Prepare(connection, "DELETE FROM settings;");

        foreach (var c in new[] { _get, _has, _set, _delete, _deleteAll }) c.Prepare();
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql)
    {
        var c = connection.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    private static object? Execute(SqliteConnection connection, string sql)
    {
        using var c = connection.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private void CloseConnection()
    {
        if (_connection == null) return;
        try
        {
            foreach (var c in new[] { _get, _has, _set, _delete, _deleteAll }) c?.Dispose();
            _connection.Dispose();
        }
        catch (Exception e) { Log.Warning($"Settings store could not close '{DatabasePath}' cleanly: {e.Message}"); }
        _connection = null;
    }

    // Another process holding a lock is no reason to throw the player's settings away.
    private static bool IsBusy(Exception e) => e is SqliteException { SqliteErrorCode: 5 or 6 };

    private static string Describe(Exception e) => e is SqliteException se
        ? $"SQLite error {se.SqliteErrorCode}: {se.Message}"
        : e.Message;
}
