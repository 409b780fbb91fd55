/*
 * Turns a sound into a clip in two steps: Read boxes the path with its parsed header, Create
 * unpacks them.
 */
using CurveKick.Engine.Resources;

namespace CurveKick.Engine.Audio;

/// <summary>Sound files as <see cref="AudioClip"/> assets: only the header is read here.</summary>
internal sealed class AudioClipLoader : AssetLoader
{
    public AudioClipLoader() : base(typeof(AudioClip), ".wav") { }

    public override object? Read(ResourceManager resources, string path, string file)
    {
        // WavFile prefixes its messages with the path, cut here since the display name is passed
        // separately; I/O errors propagate unwrapped.
        try { return (file, WavFile.ReadInfo(file)); }
        catch (InvalidDataException e) { throw new ContentException(resources.DisplayName(file), null, e.Message.Replace(file + ": ", ""), e); }
    }

    public override object Create(ResourceManager resources, string path, object? data)
    {
        // Must match the tuple type Read boxes, or the cast throws.
        var (file, info) = ((string, WavInfo))data!;
        return new AudioClip(path, file, info);
    }
}
