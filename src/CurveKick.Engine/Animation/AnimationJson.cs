/*
 * Turns JSON text into the engine's clips and controllers. Both entry points follow the same path:
 * Deserialize fills private DTO classes, helper methods check the shape of the data and convert
 * it, the parts are added to a new clip or controller, and its own Validate runs before it is
 * returned. Controllers get their clips through a callback, so nothing here touches the disk.
 * Malformed JSON and failed shape checks surface as FormatException, which AnimationLibrary
 * catches to put the file path in front of the message. The parser keeps no state between calls
 * apart from the shared serializer options.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CurveKick.Engine.Animation;

/// <summary>
/// Reads clips (".clip.json") and controllers (".controller.json").
///
/// Clip: { "name", "length" (s), "loop", "interpolation": "smooth"|"linear"|"step",
///   "tracks": { "Pelvis/MiddleSpine": { "rotation": [[t, x, y, z] Euler degrees | [t, x, y, z, w] quaternion, …],
///   "position": [[t, x, y, z], …] or "positionOffset": [[t, x, y, z], …] (from the rest position) } },
///   "events": [{ "time", "function", "stringParameter"?, "floatParameter"? }] }
///
/// Controller: { "name", "parameters": [{ "name", "type": "float"|"int"|"bool"|"trigger", "default"? }],
///   "defaultState"?, "states": [{ "name", "clip": name | "blendTree": { "type": "1d"|"2d",
///   "parameters": [x] | [x, y], "children": [{ "clip", "threshold" | "position": [x, y] }] }, "speed"?,
///   "transitions": [transition] }], "anyState": [transition] }
/// transition: { "to", "duration"? (s, 0.2), "exitTime"? (normalized; present = has exit time), "offset"?,
///   "canTransitionToSelf"?, "conditions": [{ "param", "op"?: "if"|"ifNot"|"greater"|"less"|"equals"|"notEqual", "value"? }] }
/// A condition without "op" tests a trigger or a true bool.
/// </summary>
public static class AnimationJson
{
    /// <summary>
    /// Disallowing unmapped members makes a misspelt key such as "lenght" an error instead of a
    /// silently missing value. The serializer reports it as a JsonException, which Deserialize
    /// turns into a FormatException. Adding a key to the format therefore needs a matching DTO
    /// property first.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static AnimationClip ParseClip(string json)
    {
        // Only the shape is checked while the clip is being built. Length and event times are left
        // to Validate at the end.
        var dto = Deserialize<ClipDto>(json, "clip");
        if (string.IsNullOrWhiteSpace(dto.Name)) throw new FormatException("A clip needs a \"name\".");
        var clip = new AnimationClip(dto.Name, dto.Length, dto.Loop) { Interpolation = ParseInterpolation(dto.Interpolation, dto.Name) };
        if (dto.Tracks != null)
        {
            foreach (var (path, t) in dto.Tracks)
            {
                // Null means the key was absent, so an empty array still counts as present and
                // conflicts with the other one.
                if (t.Position != null && t.PositionOffset != null)
                    throw new FormatException($"Clip '{dto.Name}', track '{path}': use \"position\" or \"positionOffset\", not both.");
                var track = new BoneTrack(path);
                if (t.Rotation != null) track.RotationKeys = RotationKeys(t.Rotation, dto.Name, path);
                // Both spellings carry the same kind of rows and end up in PositionKeys; only the
                // flag set with them tells whether the values are absolute or relative to the rest
                // position.
                var pos = t.Position ?? t.PositionOffset;
                if (pos != null) { track.PositionKeys = PositionKeys(pos, dto.Name, path); track.PositionIsOffset = t.PositionOffset != null; }
                clip.AddTrack(track);
            }
        }
        // Events may be listed in any order, since AddEvent inserts by time. Events at 0.8, 0.2
        // and 0.2 are stored as 0.2, 0.2, 0.8, with the two equal ones in file order.
        if (dto.Events != null)
            foreach (var e in dto.Events)
            {
                if (string.IsNullOrWhiteSpace(e.Function)) throw new FormatException($"Clip '{dto.Name}': an event needs a \"function\".");
                clip.AddEvent(e.Time, e.Function, e.StringParameter, e.FloatParameter);
            }
        // Must come after the tracks and events, because it checks them against the length. A
        // missing "length" is read as 0 and is rejected here.
        clip.Validate();
        return clip;
    }

    /// <summary>Reads a controller; <paramref name="clips"/> gives the clip of each name the states use.</summary>
    public static AnimatorController ParseController(string json, Func<string, AnimationClip> clips)
    {
        // The callback runs synchronously on the calling thread. AnimationLibrary depends on that:
        // it calls this method while holding its lock and passes GetClip, which takes the same
        // lock again.
        var dto = Deserialize<ControllerDto>(json, "controller");
        if (string.IsNullOrWhiteSpace(dto.Name)) throw new FormatException("A controller needs a \"name\".");
        var c = new AnimatorController(dto.Name);
        // Parameter types by exact, case-sensitive name. It has to be filled before states and
        // transitions are read, because ParseTransition looks here to decide whether a condition
        // may leave out "op".
        var types = new Dictionary<string, AnimatorParameterType>(StringComparer.Ordinal);
        foreach (var p in dto.Parameters ?? new())
        {
            var type = (p.Type ?? "").ToLowerInvariant() switch
            {
                "float" => AnimatorParameterType.Float,
                "int" => AnimatorParameterType.Int,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw new FormatException($"Controller '{dto.Name}': parameter '{p.Name}' has unknown type '{p.Type}'."),
            };
            // Defaults are carried as a float whatever the parameter type: true becomes 1, false
            // or an absent default becomes 0, and a number is taken as it is. The value is not
            // compared with the declared type here, so a bool may be written as true or as 1.
            float def = p.Default is { } d ? d.ValueKind switch
            {
                JsonValueKind.True => 1f,
                JsonValueKind.False => 0f,
                JsonValueKind.Number => d.GetSingle(),
                _ => throw new FormatException($"Controller '{dto.Name}': default of '{p.Name}' must be a number or a bool."),
            } : 0f;
            c.AddParameter(p.Name, type, def);
            types[p.Name] = type;
        }

        foreach (var s in dto.States ?? new())
        {
            string where = $"Controller '{dto.Name}', state '{s.Name}'";
            Motion motion;
            // A state has exactly one source of motion; both or neither is an error.
            if (s.Clip != null && s.BlendTree != null) throw new FormatException($"{where}: use \"clip\" or \"blendTree\", not both.");
            if (s.Clip != null) motion = Resolve(clips, s.Clip, where);
            else if (s.BlendTree is { } bt) motion = ParseTree(bt, clips, where, s.Name);
            else throw new FormatException($"{where}: needs a \"clip\" or a \"blendTree\".");
            var state = c.AddState(s.Name, motion);
            // Without "speed" the state keeps the value it was created with; an explicit 0 is
            // passed on.
            if (s.Speed is { } speed) state.Speed = speed;
            foreach (var t in s.Transitions ?? new()) state.AddTransition(ParseTransition(t, types, where));
        }
        foreach (var t in dto.AnyState ?? new())
            c.AddAnyStateTransition(ParseTransition(t, types, $"Controller '{dto.Name}', any state"));
        // Assigned only when given, so a file without "defaultState" leaves the controller's own
        // choice in place.
        if (dto.DefaultState != null) c.DefaultState = dto.DefaultState;
        c.Validate();
        return c;
    }

    private static T Deserialize<T>(string json, string what)
    {
        try
        {
            // The JSON literal null deserializes to null and gets the "empty" message. That
            // FormatException is not a JsonException, so it passes the catch below without being
            // wrapped a second time.
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new FormatException($"The {what} file is empty.");
        }
        catch (JsonException e)
        {
            throw new FormatException($"The {what} file is not valid: {e.Message}", e);
        }
    }

    private static AnimationClip Resolve(Func<string, AnimationClip> clips, string name, string where)
    {
        // Load failures of these kinds are rethrown as FormatException with the state and clip
        // name added, keeping the cause as inner exception. Other exceptions pass through
        // unchanged.
        try { return clips(name); }
        catch (Exception e) when (e is FileNotFoundException or KeyNotFoundException or FormatException or DirectoryNotFoundException)
        {
            throw new FormatException($"{where}: clip '{name}' cannot be loaded: {e.Message}", e);
        }
    }

    private static BlendTree ParseTree(BlendTreeDto dto, Func<string, AnimationClip> clips, string where, string name)
    {
        var type = (dto.Type ?? "").ToLowerInvariant() switch
        {
            "1d" => BlendTreeType.Simple1D,
            "2d" => BlendTreeType.Freeform2D,
            _ => throw new FormatException($"{where}: blend tree type must be \"1d\" or \"2d\", not '{dto.Type}'."),
        };
        // One parameter drives a 1d tree and two drive a 2d tree; the count must match exactly, so
        // a 1d tree listing two names is rejected.
        int need = type == BlendTreeType.Simple1D ? 1 : 2;
        if (dto.Parameters == null || dto.Parameters.Length != need)
            throw new FormatException($"{where}: a {dto.Type} blend tree needs {need} parameter(s).");
        var tree = new BlendTree(type, dto.Parameters[0], need == 2 ? dto.Parameters[1] : null) { Name = name };
        foreach (var ch in dto.Children ?? new())
        {
            if (ch.Clip == null) throw new FormatException($"{where}: a blend tree child needs a \"clip\".");
            var clip = Resolve(clips, ch.Clip, where);
            if (type == BlendTreeType.Simple1D)
            {
                // The nullable threshold separates a missing value, which throws, from a valid 0.
                if (ch.Threshold is not { } th) throw new FormatException($"{where}: child '{ch.Clip}' needs a \"threshold\".");
                tree.Add(clip, th);
            }
            else
            {
                // The pattern rejects null as well as arrays that do not hold exactly two numbers.
                if (ch.Position is not { Length: 2 } pos) throw new FormatException($"{where}: child '{ch.Clip}' needs a \"position\" [x, y].");
                tree.Add(clip, pos[0], pos[1]);
            }
        }
        return tree;
    }

    private static AnimatorTransition ParseTransition(TransitionDto dto, Dictionary<string, AnimatorParameterType> types, string where)
    {
        if (string.IsNullOrWhiteSpace(dto.To)) throw new FormatException($"{where}: a transition needs \"to\".");
        // The presence of "exitTime" sets the flag, not its size: 0 gives HasExitTime true with
        // ExitTime 0, while leaving it out gives false with an unused-looking 1. The target state
        // is passed on as a name and is not looked up here.
        var t = new AnimatorTransition(dto.To)
        {
            Duration = dto.Duration ?? 0.2f,
            HasExitTime = dto.ExitTime.HasValue,
            ExitTime = dto.ExitTime ?? 1f,
            Offset = dto.Offset ?? 0f,
            CanTransitionToSelf = dto.CanTransitionToSelf ?? false,
        };
        foreach (var cd in dto.Conditions ?? new())
        {
            if (string.IsNullOrWhiteSpace(cd.Param)) throw new FormatException($"{where}: a condition needs \"param\".");
            AnimatorConditionMode mode;
            if (cd.Op == null)
            {
                // The short form works only for a declared trigger or bool. A float, an int or an
                // undeclared name throws, since there is no comparison to assume. With an explicit
                // "op" the name is not looked up in this method.
                if (!types.TryGetValue(cd.Param, out var pt) || pt is not (AnimatorParameterType.Trigger or AnimatorParameterType.Bool))
                    throw new FormatException($"{where}: condition on '{cd.Param}' needs an \"op\".");
                mode = AnimatorConditionMode.If;
            }
            else
            {
                // Accepts "true", "false" and "notEquals" as further spellings, and ignores case.
                mode = cd.Op.ToLowerInvariant() switch
                {
                    "if" or "true" => AnimatorConditionMode.If,
                    "ifnot" or "false" => AnimatorConditionMode.IfNot,
                    "greater" => AnimatorConditionMode.Greater,
                    "less" => AnimatorConditionMode.Less,
                    "equals" => AnimatorConditionMode.Equals,
                    "notequal" or "notequals" => AnimatorConditionMode.NotEqual,
                    _ => throw new FormatException($"{where}: unknown condition op '{cd.Op}'."),
                };
            }
            // A comparison without "value" compares with 0.
            t.When(cd.Param, mode, cd.Value ?? 0f);
        }
        return t;
    }

    private static AnimationInterpolation ParseInterpolation(string? s, string clip) => (s ?? "smooth").ToLowerInvariant() switch
    {
        "smooth" => AnimationInterpolation.Smooth,
        "linear" => AnimationInterpolation.Linear,
        "step" => AnimationInterpolation.Step,
        _ => throw new FormatException($"Clip '{clip}': unknown interpolation '{s}'."),
    };

    private static RotationKey[] RotationKeys(float[][] keys, string clip, string path)
    {
        var r = new RotationKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            // The row length picks the format: [0.5, 0, 90, 0] is Euler degrees at 0.5 s, and
            // [0.5, 0, 0, 0, 1] is a quaternion in x, y, z, w order at the same time. A null row
            // has no length and falls through to the error.
            r[i] = k?.Length switch
            {
                4 => RotationKey.FromEuler(k[0], k[1], k[2], k[3]),
                5 => new RotationKey(k[0], new Quaternion(k[1], k[2], k[3], k[4])),
                _ => throw new FormatException($"Clip '{clip}', track '{path}': a rotation key is [time, x, y, z] or [time, x, y, z, w]."),
            };
        }
        return r;
    }

    private static PositionKey[] PositionKeys(float[][] keys, string clip, string path)
    {
        var r = new PositionKey[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            // The pattern also catches a null row, so the indexing below always has four numbers.
            if (k is not { Length: 4 }) throw new FormatException($"Clip '{clip}', track '{path}': a position key is [time, x, y, z].");
            r[i] = new PositionKey(k[0], new Vector3(k[1], k[2], k[3]));
        }
        return r;
    }

    /// <summary>
    /// Property names in these DTOs are the file format: renaming one makes existing files fail,
    /// because the old key is then unmapped.
    /// </summary>
    private sealed class ClipDto
    {
        public string Name { get; set; } = "";
        public float Length { get; set; }
        public bool Loop { get; set; }
        public string? Interpolation { get; set; }
        public Dictionary<string, TrackDto>? Tracks { get; set; }
        public List<EventDto>? Events { get; set; }
    }

    private sealed class TrackDto
    {
        /// <summary>
        /// Rows are jagged arrays because rotation rows may mix four and five numbers within a
        /// track.
        /// </summary>
        public float[][]? Rotation { get; set; }
        public float[][]? Position { get; set; }
        public float[][]? PositionOffset { get; set; }
    }

    private sealed class EventDto
    {
        public float Time { get; set; }
        public string Function { get; set; } = "";
        public string? StringParameter { get; set; }
        public float FloatParameter { get; set; }
    }

    private sealed class ControllerDto
    {
        public string Name { get; set; } = "";
        public List<ParameterDto>? Parameters { get; set; }
        public string? DefaultState { get; set; }
        public List<StateDto>? States { get; set; }
        public List<TransitionDto>? AnyState { get; set; }
    }

    private sealed class ParameterDto
    {
        public string Name { get; set; } = "";
        public string? Type { get; set; }
        /// <summary>
        /// Kept as a raw element because the JSON may hold a bool or a number; ParseController
        /// converts it.
        /// </summary>
        public JsonElement? Default { get; set; }
    }

    private sealed class StateDto
    {
        public string Name { get; set; } = "";
        public string? Clip { get; set; }
        public BlendTreeDto? BlendTree { get; set; }
        public float? Speed { get; set; }
        public List<TransitionDto>? Transitions { get; set; }
    }

    private sealed class BlendTreeDto
    {
        public string? Type { get; set; }
        public string[]? Parameters { get; set; }
        public List<BlendChildDto>? Children { get; set; }
    }

    private sealed class BlendChildDto
    {
        public string? Clip { get; set; }
        public float? Threshold { get; set; }
        public float[]? Position { get; set; }
    }

    /// <summary>
    /// Optional values are nullable so that ParseTransition can tell an absent key from 0 or false;
    /// the defaults are applied there.
    /// </summary>
    private sealed class TransitionDto
    {
        public string To { get; set; } = "";
        public float? Duration { get; set; }
        public float? ExitTime { get; set; }
        public float? Offset { get; set; }
        public bool? CanTransitionToSelf { get; set; }
        public List<ConditionDto>? Conditions { get; set; }
    }

    private sealed class ConditionDto
    {
        public string Param { get; set; } = "";
        public string? Op { get; set; }
        public float? Value { get; set; }
    }
}
