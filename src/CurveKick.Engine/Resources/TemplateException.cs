namespace CurveKick.Engine.Resources;

/// <summary>
/// A template (or another structured content file) is malformed. The message reads
/// "file: path: what is wrong (line n)", e.g.
/// <c>content/templates/stage/a.json: components[2] (BoxCollider).size: expected [x,y,z], got "big" (line 14)</c>.
/// </summary>
public sealed class TemplateException : ContentException
{
    public TemplateException(string file, string path, int? line, string detail, Exception? inner = null)
        : base(file, path, line, detail, inner)
    {
        Path = path;
    }

    /// <summary>Where in the file: property names and indices from the root, with component types in brackets.</summary>
    public string Path { get; }
}
