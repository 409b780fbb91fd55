namespace CurveKick.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: an exclusive lock on "curvekick.lock" in the folder, held
/// for the whole run. Two copies on one folder would both play from the same progress and
/// overwrite each other's results, so the second one is refused. The operating system lets go of
/// the lock when the process ends, however it ends, so a crashed run never blocks the next one.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "curvekick.lock";

    private FileStream? _file;

    private DataFolderLock(string folder, FileStream? file, string? warning)
    {
        Folder = folder;
        _file = file;
        Warning = warning;
    }

    public string Folder { get; }

    /// <summary>False when the folder allows no lock file (a read-only folder with none in it); <see cref="Warning"/> says so.</summary>
    public bool IsHeld => _file != null;

    /// <summary>Why the folder could not be locked, when it could not; the run goes on unlocked.</summary>
    public string? Warning { get; }

    /// <summary>Locks <paramref name="folder"/>, creating it when needed.</summary>
    /// <exception cref="DataFolderInUseException">Another process holds the lock.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            return new DataFolderLock(folder, Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite), null);
        }
        catch (IOException e) when (IsHeldElsewhere(e)) { throw new DataFolderInUseException(folder, e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that may not be written can still be locked through a lock file already in it.
            try
            {
                if (File.Exists(path)) return new DataFolderLock(folder, Open(path, FileMode.Open, FileAccess.Read), null);
            }
            catch (IOException again) when (IsHeldElsewhere(again)) { throw new DataFolderInUseException(folder, again); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            return new DataFolderLock(folder, null,
                $"the data folder '{folder}' cannot be locked against a second copy of the game ({e.Message})");
        }
    }

    // FileShare.None is an exclusive lock: flock on Unix, a sharing mode on Windows.
    private static FileStream Open(string path, FileMode mode, FileAccess access) =>
        new(path, mode, access, FileShare.None, bufferSize: 1, FileOptions.None);

    // Both systems report a held lock as a sharing violation: EWOULDBLOCK from flock on Unix,
    // ERROR_SHARING_VIOLATION (0x80070020) on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException
        && (e.HResult == unchecked((int)0x80070020) || e.HResult == 11 || e.Message.Contains("being used by another process", StringComparison.Ordinal));

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

/// <summary>Another copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : IOException($"Another copy of the game is already using the data folder '{folder}'.", inner)
{
    public string Folder { get; } = folder;
}
