namespace CurveKick.Engine.Storage;

/// <summary>How well the settings store reaches its file; the host tells the player when it is not <see cref="Healthy"/>.</summary>
public enum StoreHealth
{
    /// <summary>Every set is in the file when it returns.</summary>
    Healthy = 0,
    /// <summary>
    /// The file cannot be written just now (disk full, read-only folder, side files of another user):
    /// the progress read from it is played on, sets are held in memory and written as soon as the
    /// file takes them again.
    /// </summary>
    Held = 1,
    /// <summary>
    /// The file is there but cannot be read at all: it is left untouched and this run is not saved,
    /// so that a blank run never overwrites the player's real progress.
    /// </summary>
    NotSaved = 2,
}
