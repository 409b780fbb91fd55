namespace CurveKick.Engine.Animation;

/// <summary>
/// Keyframed bone tracks of a given length, played once or looping, with events at clip times.
/// Clips are shared by every animator that plays them; build or load them, then leave them unchanged.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    public AnimationInterpolation Interpolation { get; set; } = AnimationInterpolation.Smooth;
    public override bool IsLooping => Loop;

    public IReadOnlyList<BoneTrack> Tracks => _tracks;
    /// <summary>Events sorted by time (ties keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public BoneTrack AddTrack(BoneTrack track)
    {
        if (FindTrack(track.Path) != null) throw new ArgumentException($"Clip '{Name}' already has a track for '{track.Path}'.");
        _tracks.Add(track);
        return track;
    }

    /// <summary>Adds a track with rotation keys given as (time, Euler degrees x, y, z).</summary>
    public BoneTrack AddRotationTrack(string path, params (float Time, float X, float Y, float Z)[] keys)
    {
        var arr = new RotationKey[keys.Length];
        for (int i = 0; i < keys.Length; i++) arr[i] = RotationKey.FromEuler(keys[i].Time, keys[i].X, keys[i].Y, keys[i].Z);
        return AddTrack(new BoneTrack(path) { RotationKeys = arr });
    }

    public BoneTrack? FindTrack(string path)
    {
        foreach (var t in _tracks) if (t.Path == path) return t;
        return null;
    }

    public AnimationEvent AddEvent(AnimationEvent evt)
    {
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > evt.Time) i--;
        _events.Insert(i, evt);
        return evt;
    }

    public AnimationEvent AddEvent(float time, string functionName, string? stringParameter = null, float floatParameter = 0f) =>
        AddEvent(new AnimationEvent(time, functionName, stringParameter, floatParameter));

    /// <summary>Throws with the reason when the clip cannot play.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(Name)) throw new FormatException("A clip needs a name.");
        if (!float.IsFinite(Length) || Length <= 0f) throw new FormatException($"Clip '{Name}': length must be positive, not {Length}.");
        foreach (var t in _tracks) t.Validate(Length);
        foreach (var e in _events)
            if (!float.IsFinite(e.Time) || e.Time < 0f || e.Time > Length + 1e-4f)
                throw new FormatException($"Clip '{Name}': event {e.FunctionName} at {e.Time} is outside the clip (0…{Length}).");
    }

    public override string ToString() => $"Clip '{Name}' {Length:0.###}s{(Loop ? " loop" : "")}";
}
