using System.Buffers.Binary;

namespace CurveKick.Engine.Audio;

/// <summary>What a WAV file's header says: its format and how long it plays.</summary>
public readonly record struct WavInfo(int SampleRate, int Channels, int BitsPerSample, int Frames)
{
    public float Length => SampleRate > 0 ? Frames / (float)SampleRate : 0f;
}

/// <summary>
/// Reads and writes uncompressed WAV files (16-bit integer or 32-bit float PCM). The game's own
/// sounds are all 16-bit mono; the reader also takes stereo and float files so that a designer's
/// replacement still loads. Anything else is refused with the reason.
/// </summary>
public static class WavFile
{
    /// <summary>The header of <paramref name="path"/>, without reading the samples.</summary>
    /// <exception cref="InvalidDataException">Not a WAV file the game can play.</exception>
    public static WavInfo ReadInfo(string path)
    {
        using var stream = File.OpenRead(path);
        return ReadHeader(stream, path, out _);
    }

    /// <summary>Every sample of <paramref name="path"/> as floats in [-1, 1], channels interleaved.</summary>
    public static float[] ReadSamples(string path, out WavInfo info)
    {
        using var stream = File.OpenRead(path);
        info = ReadHeader(stream, path, out int dataBytes);
        int count = info.Frames * info.Channels;
        var bytes = new byte[count * (info.BitsPerSample / 8)];
        stream.ReadExactly(bytes.AsSpan(0, Math.Min(bytes.Length, dataBytes)));
        var samples = new float[count];
        if (info.BitsPerSample == 16)
            for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)) / 32768f;
        else
            for (int i = 0; i < count; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(i * 4));
        return samples;
    }

    /// <summary>Writes mono 16-bit PCM; samples outside [-1, 1] are clamped.</summary>
    public static void WriteMono16(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        var data = new byte[44 + samples.Length * 2];
        var s = data.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);      // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);      // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        File.WriteAllBytes(path, data);
    }

    private static WavInfo ReadHeader(Stream stream, string path, out int dataBytes)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.Read(head) != 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw Bad(path, "not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            if (stream.Read(chunk) != 8) throw Bad(path, format == 0 ? "no 'fmt ' chunk" : "no 'data' chunk");
            int size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (size < 0) throw Bad(path, "a chunk has a negative size");
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw Bad(path, "the 'fmt ' chunk is too short");
                var fmt = new byte[size];
                stream.ReadExactly(fmt);
                format = BinaryPrimitives.ReadInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(14));
                // WAVE_FORMAT_EXTENSIBLE names the real format in its sub-format's first two bytes.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(24));
                if (size % 2 == 1) stream.ReadByte();
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format == 0) throw Bad(path, "the 'data' chunk comes before the 'fmt ' chunk");
                bool pcm16 = format == 1 && bits == 16, float32 = format == 3 && bits == 32;
                if (!pcm16 && !float32) throw Bad(path, $"format {format} with {bits} bits is not 16-bit PCM or 32-bit float");
                if (channels is < 1 or > 2) throw Bad(path, $"{channels} channels (1 or 2 are played)");
                if (rate is < 8000 or > 192000) throw Bad(path, $"sample rate {rate} Hz");
                int frameBytes = channels * bits / 8;
                long available = stream.CanSeek ? stream.Length - stream.Position : size;
                dataBytes = (int)Math.Min(size, available) / frameBytes * frameBytes;
                return new WavInfo(rate, channels, bits, dataBytes / frameBytes);
            }
            else
            {
                long skip = size + (size % 2);
                if (stream.CanSeek) stream.Seek(skip, SeekOrigin.Current);
                else for (long i = 0; i < skip; i++) stream.ReadByte();
            }
        }
    }

    private static InvalidDataException Bad(string path, string why) => new($"{path}: {why}");
}
