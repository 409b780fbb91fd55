/*
 * Reads JSON content into a document kept beside its bytes, so that later errors can be traced to
 * a line. Read loads the file and hands over to Parse, which reports syntax errors itself; callers
 * that reject a value afterwards build their exception through Error. The instance owns the
 * document, so Root is usable only until Dispose.
 */
using System.Text.Json;

namespace CurveKick.Engine.Resources;

/// <summary>A parsed JSON content file, kept with its bytes so errors can name the line.</summary>
internal sealed class JsonSource : IDisposable
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    private JsonSource(string path, string file, byte[] bytes, JsonDocument document)
    {
        Path = path;
        File = file;
        Bytes = bytes;
        Document = document;
    }

    /// <summary>Content path without extension, e.g. "templates/stage/a".</summary>
    public string Path { get; }
    /// <summary>The file for messages, e.g. "content/templates/stage/a.json".</summary>
    public string File { get; }
    public byte[] Bytes { get; }
    public JsonDocument Document { get; }
    public JsonElement Root => Document.RootElement;

    public static JsonSource Read(string path, string fullPath, string displayFile) =>
        Parse(path, displayFile, System.IO.File.ReadAllBytes(fullPath));

    public static JsonSource Parse(string path, string displayFile, byte[] bytes)
    {
        // The document reads from this memory without copying it, so the array must stay unchanged
        // while the document lives. The parser rejects a byte order mark, hence the three-byte
        // skip.
        var start = bytes.AsMemory();
        if (start.Span.StartsWith("\uFEFF"u8)) start = start[3..];
        try
        {
            return new JsonSource(path, displayFile, bytes, JsonDocument.Parse(start, DocumentOptions));
        }
        catch (JsonException e)
        {
            int? line = e.LineNumber is long l ? (int)l + 1 : null;
            throw new TemplateException(displayFile, "", line, "invalid JSON: " + Reason(e), e);
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw; the line is searched for only now, when
    /// something failed.
    /// </summary>
    public TemplateException Error(JsonPath at, string detail, Exception? inner = null) =>
        new(File, at.ToString(), JsonLineLocator.LineOf(Bytes, at), detail, inner);

    /// <summary>The reader's message without its own position suffix.</summary>
    internal static string Reason(JsonException e)
    {
        // Cuts at the earliest marker: "Bad value. Path: $.a | LineNumber: 0" becomes "Bad value."
        var m = e.Message;
        int cut = m.Length;
        foreach (var marker in new[] { " Path:", " LineNumber:", " | LineNumber:" })
        {
            int i = m.IndexOf(marker, StringComparison.Ordinal);
            if (i >= 0 && i < cut) cut = i;
        }
        return m[..cut].TrimEnd(' ', '|');
    }

    public void Dispose() => Document.Dispose();
}
