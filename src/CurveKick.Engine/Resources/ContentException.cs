namespace CurveKick.Engine.Resources;

/// <summary>A content file could not be read: names the file, the line where known, and what is wrong.</summary>
public class ContentException : Exception
{
    public ContentException(string file, int? line, string detail, Exception? inner = null)
        : this(file, "", line, detail, inner) { }

    protected ContentException(string file, string path, int? line, string detail, Exception? inner)
        : base(Format(file, path, line, detail), inner)
    {
        File = file;
        Line = line;
        Detail = detail;
    }

    /// <summary>The file as it sits in the content folder, e.g. "content/templates/stage/a.json".</summary>
    public string File { get; }
    /// <summary>1-based line of the offending value, when it could be found.</summary>
    public int? Line { get; }
    public string Detail { get; }

    private static string Format(string file, string path, int? line, string detail)
    {
        var where = string.IsNullOrEmpty(path) ? file : $"{file}: {path}";
        return line is int l ? $"{where}: {detail} (line {l})" : $"{where}: {detail}";
    }
}
