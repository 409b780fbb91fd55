namespace CurveKick.Game.Actors;

/// <summary>Names of the JSON files of a content folder, without extension, in ordinal order.</summary>
internal static class ContentNames
{
    public static IReadOnlyList<string> In(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var path in Directory.GetFiles(folder, "*.json")) names.Add(Path.GetFileNameWithoutExtension(path));
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
