namespace CurveKick.Game.Gameplay;

/// <summary>
/// The levels played in order until the generator composes them: each names its type and the
/// template paths of its stages. After the last level the list starts again.
/// </summary>
public sealed class FixedLevelList
{
    public List<Entry> levels = new();

    public sealed class Entry
    {
        public LevelType type = LevelType.Game;
        public List<string> stages = new();
    }

    /// <summary>The level played after <paramref name="completedLevels"/> completed levels.</summary>
    /// <exception cref="InvalidDataException">The list is empty, or the chosen level has no stages.</exception>
    public Entry LevelFor(int completedLevels)
    {
        if (levels.Count == 0) throw new InvalidDataException("The level list holds no level.");
        var entry = levels[(int)((uint)Math.Max(0, completedLevels) % (uint)levels.Count)];
        if (entry.stages.Count == 0) throw new InvalidDataException($"Level {completedLevels % levels.Count} of the level list has no stage.");
        if (entry.type is not (LevelType.Game or LevelType.Bonus)) throw new InvalidDataException($"A listed level must be Game or Bonus, not {entry.type}.");
        return entry;
    }
}
