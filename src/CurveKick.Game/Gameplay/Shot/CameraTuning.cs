using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The game camera's tuning values from "tuning/camera.json": the follower's offsets and glide,
/// and the camera's fixed view angle and field of view.
/// </summary>
public sealed class CameraTuning
{
    public const string FileName = "camera.json";

    public required Vector3 offset;
    public required Vector3 bonusLevelOffset;
    public required Vector3 usualSequenceChallengeOffset;
    public bool freezeX;
    public bool freezeY;
    public required float newLevelDuration;
    public required AnimationCurve newLevelCurve;
    /// <summary>The camera's orientation in degrees; the follower only moves it.</summary>
    public required Vector3 eulerAngles;
    /// <summary>Vertical field of view in degrees.</summary>
    public required float fieldOfView;

    public static CameraTuning Load(World world) => TuningJson.Load<CameraTuning>(world, FileName, static t => t.Validate());

    /// <exception cref="InvalidDataException">The file is missing, malformed or holds a value out of range.</exception>
    public static CameraTuning Load(string path) => TuningJson.Load<CameraTuning>(path, static t => t.Validate());

    private void Validate()
    {
        TuningJson.RequireFinite(offset, nameof(offset));
        TuningJson.RequireFinite(bonusLevelOffset, nameof(bonusLevelOffset));
        TuningJson.RequireFinite(usualSequenceChallengeOffset, nameof(usualSequenceChallengeOffset));
        TuningJson.RequireAtLeast(newLevelDuration, 0f, nameof(newLevelDuration));
        TuningJson.Require(newLevelCurve, nameof(newLevelCurve));
        TuningJson.RequireFinite(eulerAngles, nameof(eulerAngles));
        if (!(fieldOfView > 1f && fieldOfView < 179f)) throw new InvalidDataException($"'fieldOfView' must be between 1 and 179 degrees, is {fieldOfView}.");
    }

    /// <summary>Sets the follower's values, and the view of the camera on the same object.</summary>
    public void Apply(CameraFollower follower)
    {
        follower.offset = offset;
        follower.bonusLevelOffset = bonusLevelOffset;
        follower.usualSequenceChallengeOffset = usualSequenceChallengeOffset;
        follower.freezeX = freezeX;
        follower.freezeY = freezeY;
        follower.newLevelDuration = newLevelDuration;
        follower.newLevelCurve = newLevelCurve;
        follower.Transform.EulerAngles = eulerAngles;
        var camera = follower.GetComponent<Camera>();
        if (camera != null) camera.FieldOfView = fieldOfView;
    }
}
