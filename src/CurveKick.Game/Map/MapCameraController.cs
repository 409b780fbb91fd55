using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;

namespace CurveKick.Game.WorldMap;

/// <summary>
/// The map camera: it follows the kicked map ball to the level to play, then moves along z with the
/// player's swipes — dragged past an end up to the overdrag limits, coasting after release and
/// springing back within the resting limits.
/// </summary>
public sealed class MapCameraController : Component
{
    /// <summary>The camera arrived at the level to play after the kick.</summary>
    public static event Action? OnCameraReady { add => onCameraReady.Add(value); remove => onCameraReady.Remove(value); }
    private static readonly WorldEvent<Action> onCameraReady = new();

    public AnimationInfo moveAnimationInfo = new();
    /// <summary>World units per second of the second leg, to the level to play.</summary>
    public float moveToGoalsSpeed = 2f;
    public AnimationInfo moveToFinalGoalsAnimationInfo = new();
    /// <summary>The camera's place relative to the ball.</summary>
    public Vector3 ballOffset;
    public AnimationInfo cameraEndDragAnimationInfo = new();
    public AnimationInfo cameraContinueMoveAnimationInfo = new();
    /// <summary>World z per unit of drag (canvas units of the reference screen, so a swipe covers the same ground at any window size).</summary>
    public float zPositionBy1Drag = 0.02f;
    /// <summary>Largest z step of one drag event.</summary>
    public float maxZDistanceByTime = 1f;
    /// <summary>Resting limits beyond the strip's ends.</summary>
    public float maxZOffset;
    public float minZOffset;
    /// <summary>How far the camera may be dragged beyond the strip's ends.</summary>
    public float maxZAnimationOffset;
    public float minZAnimationOffset;

    private float beginZMapPosition;
    private float endZMapPosition;
    private float lastDeltaZ;
    private Action<UiPointerEvent>? swipeHandler, endSwipeHandler;
    private Action<float>? coastStep;

    public float MinZAnimationPosition => beginZMapPosition + minZAnimationOffset;
    public float MaxZAnimationPosition => endZMapPosition + maxZAnimationOffset;
    public float MinZPosition => beginZMapPosition + minZOffset;
    public float MaxZPosition => endZMapPosition + maxZOffset;
    public float LastDeltaZ => lastDeltaZ;

    protected override void Awake()
    {
        swipeHandler = HandleSwipe;
        endSwipeHandler = HandleEndSwipe;
        coastStep = Coast;
        MapSwipeController.OnSwipe += swipeHandler;
        MapSwipeController.OnEndSwipe += endSwipeHandler;
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        MapSwipeController.OnSwipe -= swipeHandler;
        MapSwipeController.OnEndSwipe -= endSwipeHandler;
    }

    /// <summary>Places the camera by the ball and takes the strip's ends.</summary>
    public void SetBeginInfo(Vector3 ballPosition, float minZPosition, float maxZPosition)
    {
        Transform.Position = ballPosition + ballOffset;
        beginZMapPosition = minZPosition;
        endZMapPosition = maxZPosition;
    }

    /// <summary>Follows the kick: to the last passed goal's level with the flight, then on to the level to play.</summary>
    public void StartMove(Vector3 lastGoalPosition, Vector3 nextLevelBallPosition)
    {
        World.Tweens.Kill(this);
        Transform.TweenMoveZ(lastGoalPosition.Z, moveAnimationInfo.duration)
            .SetEase(moveAnimationInfo.curve)
            .SetId(this)
            .OnComplete(() =>
            {
                float target = nextLevelBallPosition.Z + ballOffset.Z;
                float duration = moveToGoalsSpeed > 0f ? MathF.Abs(nextLevelBallPosition.Z - Transform.Position.Z) / moveToGoalsSpeed : 0f;
                Transform.TweenMoveZ(target, duration)
                    .SetEase(moveToFinalGoalsAnimationInfo.curve)
                    .SetId(this)
                    .OnComplete(() => onCameraReady.In(World)?.Invoke());
            });
    }

    private void HandleSwipe(UiPointerEvent e)
    {
        StopCameraAnimation();
        float d = -e.Delta.Y;
        MoveCamera(d, MinZAnimationPosition, MaxZAnimationPosition);
        lastDeltaZ = d;
    }

    private void HandleEndSwipe(UiPointerEvent e) => ContinueCameraMove();

    /// <summary>Moves the camera along z by a drag of <paramref name="yDeltaDrag"/>, at most <see cref="maxZDistanceByTime"/>, within the limits.</summary>
    public void MoveCamera(float yDeltaDrag, float minZPosition, float maxZPosition)
    {
        float step = zPositionBy1Drag * yDeltaDrag;
        if (MathF.Abs(step) > maxZDistanceByTime) step = MathF.CopySign(maxZDistanceByTime, step);
        var p = Transform.Position;
        p.Z = Math.Clamp(p.Z + step, minZPosition, MathF.Max(minZPosition, maxZPosition));
        Transform.Position = p;
    }

    /// <summary>After release: the last drag step fades out, then the camera springs back within the resting limits.</summary>
    public void ContinueCameraMove()
    {
        StopCameraAnimation();
        World.Tweens.Value(lastDeltaZ, 0f, cameraContinueMoveAnimationInfo.duration, coastStep!)
            .SetEase(cameraContinueMoveAnimationInfo.curve)
            .SetId(this)
            .OnComplete(StartCameraBorderAnimation);
    }

    private void Coast(float d) => MoveCamera(d, MinZAnimationPosition, MaxZAnimationPosition);

    /// <summary>Back within the resting limits (a tween in place when already within).</summary>
    public void StartCameraBorderAnimation()
    {
        float z = Transform.Position.Z;
        float target = z > MaxZPosition ? MaxZPosition : z < MinZPosition ? MinZPosition : z;
        Transform.TweenMoveZ(target, cameraEndDragAnimationInfo.duration)
            .SetEase(cameraEndDragAnimationInfo.curve)
            .SetId(this);
    }

    public void StopCameraAnimation() => World.Tweens.Kill(this);
}
