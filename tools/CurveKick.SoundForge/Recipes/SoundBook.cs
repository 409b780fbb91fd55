using System.Text.Json;
using System.Text.Json.Serialization;

namespace CurveKick.SoundForge.Recipes;

/// <summary>
/// The recipes of every game sound ("content/sounds/recipes.json"): each names its file, its length,
/// its loudness and the layers it is mixed from. The forge renders them; the tests check the files
/// against them.
/// </summary>
public sealed class SoundBook
{
    public const string FileName = "recipes.json";

    public int sampleRate = 32000;
    public List<SoundRecipe> sounds = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static SoundBook Load(string file)
    {
        SoundBook book;
        try { book = JsonSerializer.Deserialize<SoundBook>(File.ReadAllText(file), Options) ?? throw new InvalidDataException($"{file}: empty"); }
        catch (JsonException e) { throw new InvalidDataException($"{file}: {e.Message}", e); }
        book.Validate(file);
        return book;
    }

    public SoundRecipe Find(string name) =>
        sounds.Find(s => s.name == name) ?? throw new ArgumentException($"no sound recipe '{name}'");

    private void Validate(string file)
    {
        if (sampleRate is < 8000 or > 96000) throw new InvalidDataException($"{file}: sampleRate {sampleRate} Hz is out of range");
        var names = new HashSet<string>();
        foreach (var s in sounds)
        {
            string where = $"{file}: sound '{s.name}'";
            if (string.IsNullOrWhiteSpace(s.name) || s.name.IndexOfAny(['/', '\\', '.']) >= 0) throw new InvalidDataException($"{where}: a name is a plain file name without extension");
            if (!names.Add(s.name)) throw new InvalidDataException($"{where}: listed twice");
            if (s.length is <= 0.01f or > 20f) throw new InvalidDataException($"{where}: length {s.length} s is out of range");
            if (s.layers.Count == 0) throw new InvalidDataException($"{where}: no layers");
            if (s.loop && s.loopCrossfade * 2 > s.length) throw new InvalidDataException($"{where}: the loop crossfade is longer than half the sound");
            for (int i = 0; i < s.layers.Count; i++)
            {
                var l = s.layers[i];
                string at = $"{where}, layer {i} ({l.kind})";
                if (l.kind is not ("tone" or "modes" or "noise" or "crowd")) throw new InvalidDataException($"{at}: kind must be tone, modes, noise or crowd");
                if (l.kind is "tone" or "modes" && (l.freq.Length == 0 || Array.Exists(l.freq, f => f <= 0))) throw new InvalidDataException($"{at}: needs positive frequencies");
                if (l.kind == "modes" && (l.modes == null || l.modes.Length == 0 || Array.Exists(l.modes, m => m.Length != 3))) throw new InvalidDataException($"{at}: modes are [ratio, gain, t60] triples");
                if (l.kind == "crowd" && (l.voices <= 0 || l.pitch is not { Length: 2 })) throw new InvalidDataException($"{at}: a crowd needs voices and a pitch range");
                if (l.filter != null && l.filter is not ("lowpass" or "highpass" or "bandpass")) throw new InvalidDataException($"{at}: filter must be lowpass, highpass or bandpass");
                if (l.filter != null && (l.cutoff == null || l.cutoff.Length == 0)) throw new InvalidDataException($"{at}: a filter needs a cutoff");
                if (l.wave is not ("sine" or "triangle" or "square" or "saw")) throw new InvalidDataException($"{at}: wave must be sine, triangle, square or saw");
                if (l.color is not ("white" or "pink" or "brown")) throw new InvalidDataException($"{at}: color must be white, pink or brown");
                if (l.attack < 0 || l.decay < 0 || l.release < 0) throw new InvalidDataException($"{at}: envelope times are not negative");
            }
        }
    }
}

/// <summary>One sound file.</summary>
public sealed class SoundRecipe
{
    /// <summary>File name under content/sounds, without ".wav".</summary>
    public string name = "";
    /// <summary>What it is for, for the reader.</summary>
    public string about = "";
    public float length;
    /// <summary>Target level (dBFS) of the loudest 50 ms.</summary>
    public float loudness = -16f;
    /// <summary>The peak never goes above this (dBFS), whatever the loudness asks.</summary>
    public float peakLimit = -1f;
    public int seed = 1;
    /// <summary>Made to repeat seamlessly: the end runs into the beginning.</summary>
    public bool loop;
    public float loopCrossfade = 0.4f;
    public float fadeIn = 0.001f;
    public float fadeOut = 0.015f;
    public SoundCheck check = new();
    public List<Layer> layers = new();
}

/// <summary>What the measured file must show besides the checks every sound gets.</summary>
public sealed class SoundCheck
{
    /// <summary>Range of the spectral centroid, Hz.</summary>
    public float[]? centroid;
    /// <summary>Range of the strongest frequency, Hz.</summary>
    public float[]? dominant;
    /// <summary>Longest time (s) from the start to 10 % of the peak.</summary>
    public float attack = 0.02f;
}

/// <summary>
/// One voice of a sound. Every kind has the envelope (attack, hold, decay to the sustain level in
/// <see cref="decay"/> seconds per 60 dB, note-off at <see cref="duration"/> and then the release), an
/// optional filter and drive, and may be repeated or scattered in time.
/// </summary>
public sealed class Layer
{
    /// <summary>tone (an oscillator), modes (struck partials), noise, crowd (many voices through formants).</summary>
    public string kind = "tone";
    public float at;
    public float gain = 1f;

    public float attack = 0.001f;
    public float hold;
    public float decay;
    public float sustain;
    public float duration;
    public float release = 0.05f;

    /// <summary>Tone and modes: the frequency, gliding exponentially through the values over <see cref="sweep"/> seconds.</summary>
    public float[] freq = [440f];
    public float sweep;
    public string wave = "sine";
    /// <summary>Relative amplitudes of harmonics 1, 2, 3… (instead of the wave's own).</summary>
    public float[]? harmonics;
    public int maxHarmonics = 48;
    /// <summary>[rate Hz, depth in semitones].</summary>
    public float[]? vibrato;
    /// <summary>[ratio to freq, gain, seconds per 60 dB] of each partial.</summary>
    public float[][]? modes;

    public string color = "white";

    public string? filter;
    /// <summary>Cutoff (Hz), gliding through the values over <see cref="filterSweep"/> seconds.</summary>
    public float[]? cutoff;
    public float q = 0.707f;
    public float filterSweep;
    /// <summary>Saturation: 0 none, 1–10 more.</summary>
    public float drive;

    /// <summary>Crowd: how many voices, their pitch range (Hz), their onsets within <see cref="spread"/> s, and the formants [Hz, q, gain].</summary>
    public int voices;
    public float[]? pitch;
    public float spread;
    public float[][]? formants;

    public Repeat? repeat;
    public Scatter? scatter;
}

/// <summary>The layer again every <see cref="every"/> seconds, <see cref="count"/> times in all.</summary>
public sealed class Repeat
{
    public int count = 1;
    public float every;
    /// <summary>Gain multiplier from one repeat to the next.</summary>
    public float gainStep = 1f;
    /// <summary>Pitch ratios cycled through the repeats (tick, tock…).</summary>
    public float[]? pitches;
    /// <summary>Gains cycled through the repeats.</summary>
    public float[]? gains;
}

/// <summary>The layer <see cref="count"/> times at random moments of <see cref="span"/> seconds.</summary>
public sealed class Scatter
{
    public int count;
    public float span;
    /// <summary>Random pitch offset, ± semitones.</summary>
    public float pitchSpread;
    /// <summary>Random gain offset, ± dB.</summary>
    public float gainSpread;
    /// <summary>Gain at the end of the span (from 1 at its start).</summary>
    public float fade = 1f;
}
