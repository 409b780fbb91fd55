using System.Numerics;
using CurveKick.Engine;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Puts the game camera at a fixed offset from the ball whenever the ball waits for a new shot:
/// at once when a level is built, gliding when the ball moves on to the next stage. It does not
/// chase the ball during a shot. The change from <see cref="CameraState.PrepareShot"/> to
/// <see cref="CameraState.Follow"/> tells the level the camera is ready.
/// </summary>
public sealed class CameraFollower : Component
{
    public static event Action<CameraState, CameraState>? OnCameraStateChanged { add => onCameraStateChanged.Add(value); remove => onCameraStateChanged.Remove(value); }
    private static readonly WorldEvent<Action<CameraState, CameraState>> onCameraStateChanged = new();

    /// <summary>Camera position relative to the ball in ordinary levels and the human-shoot and aim-shoot challenges.</summary>
    public Vector3 offset;
    public Vector3 bonusLevelOffset;
    public Vector3 usualSequenceChallengeOffset;
    /// <summary>Writing <see cref="CameraPosition"/> keeps the current x (respectively y).</summary>
    public bool freezeX;
    public bool freezeY;
    /// <summary>Seconds of the glide to a new shot position.</summary>
    public float newLevelDuration = 1f;
    /// <summary>Easing of the glide.</summary>
    public AnimationCurve newLevelCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public readonly string newLevelMoveId = "new_level_move_id";

    private CameraState cameraState = CameraState.None;
    private Action? updateFollow;
    private Transform? followTransform;
    private Vector3 currentOffset;
    private Action finishGlide = null!;

    public CameraState CurrentCameraState
    {
        get => cameraState;
        set
        {
            if (value == cameraState) return;
            var last = cameraState;
            cameraState = value;
            if (value == CameraState.PrepareShot)
            {
                updateFollow = null;
                StartGlide(GlideTarget());
            }
            onCameraStateChanged.In(World)?.Invoke(last, value);
        }
    }

    public Vector3 CameraPosition
    {
        get => Transform.Position;
        set
        {
            var current = Transform.Position;
            if (freezeX) value.X = current.X;
            if (freezeY) value.Y = current.Y;
            Transform.Position = value;
        }
    }

    /// <summary>The offset in force for the current level.</summary>
    public Vector3 CurrentOffset => currentOffset;

    public Transform? FollowTransform => followTransform;

    protected override void Awake()
    {
        finishGlide = FinishGlide;
        cameraState = CameraState.None;
        currentOffset = offset;
        LevelManager.OnLevelCreated += HandleLevelCreated;
        Level.OnNextStageReady += HandleNextStageReady;
        Level.OnBallCreated += HandleBallCreated;
    }

    protected override void OnDestroy()
    {
        LevelManager.OnLevelCreated -= HandleLevelCreated;
        Level.OnNextStageReady -= HandleNextStageReady;
        Level.OnBallCreated -= HandleBallCreated;
        KillGlide();
    }

    protected override void LateUpdate() => updateFollow?.Invoke();

    private void HandleBallCreated(Ball ball) => followTransform = ball.Transform;

    private void HandleLevelCreated(List<Stage> stages)
    {
        var manager = LevelManager.Instance;
        var levelType = manager?.CurrentLevelType ?? LevelType.None;
        var challengeType = manager?.CurrentChallengeType ?? ChallengeType.None;
        if (levelType == LevelType.Challenge && challengeType == ChallengeType.UsualSequence)
            currentOffset = usualSequenceChallengeOffset;
        else if (levelType == LevelType.Bonus)
            currentOffset = bonusLevelOffset;
        else
            currentOffset = offset;

        // A level built while a glide runs must not finish that glide at the old ball's place.
        if (cameraState == CameraState.PrepareShot) StartGlide(GlideTarget());
        else CurrentCameraState = CameraState.PrepareShot;
        CompleteGlide();
    }

    private void HandleNextStageReady() => CurrentCameraState = CameraState.PrepareShot;

    // The ball's place is taken once, when the glide starts.
    private Vector3 GlideTarget() => followTransform != null ? followTransform.Position + currentOffset : CameraPosition;

    /// <summary>Tweens the camera to <paramref name="target"/>; the state becomes <see cref="CameraState.Follow"/> when it arrives.</summary>
    private void StartGlide(Vector3 target)
    {
        // One glide at a time: a new target replaces the old one.
        World.Tweens.Kill(newLevelMoveId);
        World.Tweens.To(this, static f => f.CameraPosition, static (f, value) => f.CameraPosition = value, target, newLevelDuration)
            .SetEase(newLevelCurve)
            .SetId(newLevelMoveId)
            .OnComplete(finishGlide);
    }

    /// <summary>Jumps to the end of a running glide and runs its completion.</summary>
    private void CompleteGlide() => World.Tweens.Complete(newLevelMoveId);

    private void FinishGlide() => CurrentCameraState = CameraState.Follow;

    private void KillGlide()
    {
        World.Tweens.Kill(this);
        World.Tweens.Kill(newLevelMoveId);
    }
}
