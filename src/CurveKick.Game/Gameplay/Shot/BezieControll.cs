using System.Numerics;
using CurveKick.Engine;
using CurveKick.Engine.Input;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// Turns a one-finger drag anywhere on the screen into the shot curve. Every drag movement reshapes
/// <see cref="CurrentBezieCurve"/> and raises <see cref="OnBallDrag"/>; lifting the finger raises
/// <see cref="OnShot"/>. Whether a shot may happen is the level's decision.
/// Drag lengths are in normalised screen units: a drag across the whole width, or the whole height, is 1.
/// </summary>
public sealed class BezieControll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The finger was lifted after a drag; true when the drag was at least <see cref="minOffset"/> long.</summary>
    public static event Action<bool, BezieCurve>? OnShot { add => onShot.Add(value); remove => onShot.Remove(value); }
    private static readonly WorldEvent<Action<bool, BezieCurve>> onShot = new();

    /// <summary>The finger moved while dragging; true when the clamped drag is at least <see cref="minOffset"/> long.</summary>
    public static event Action<bool, BezieCurve>? OnBallDrag { add => onBallDrag.Add(value); remove => onBallDrag.Remove(value); }
    private static readonly WorldEvent<Action<bool, BezieCurve>> onBallDrag = new();

    /// <summary>Start curve of ordinary levels (and of the human-shoot and aim-shoot challenges).</summary>
    public BezieCurve bezieCurve = new();
    public BezieCurve bonusLevelBezieCurve = new();
    public BezieCurve usualSequenceChallengeCurve = new();

    /// <summary>Largest horizontal drag that still changes the curve.</summary>
    public float maxXOffset;
    /// <summary>Largest vertical drag that still changes the curve.</summary>
    public float maxYOffset;
    /// <summary>Shortest drag that counts as aiming.</summary>
    public float minOffset;

    /// <summary>The ball, for drawing the curve in tools.</summary>
    public Transform? ballTransform;

    // Horizontal drag → x and z of the middle (2) and end (3) control points.
    public PointCoordinateAddiction x2 = new();
    public PointCoordinateAddiction z2 = new();
    public PointCoordinateAddiction x3 = new();
    public PointCoordinateAddiction z3 = new();

    // Vertical drag → the same four coordinates.
    public PointCoordinateAddiction x2Angle = new();
    public PointCoordinateAddiction z2Angle = new();
    public PointCoordinateAddiction x3Angle = new();
    public PointCoordinateAddiction z3Angle = new();

    private BezieCurve? currentBezieCurve;
    private Vector2 beginDragPoint;
    private BezieCurve startBezieCurve = null!;
    private bool isDragStarted;
    private Vector2 resolution;

    /// <summary>The curve shaped by the current (or last) drag; a new record at every drag begin.</summary>
    public BezieCurve? CurrentBezieCurve => currentBezieCurve;

    /// <summary>The preset in force for the current level.</summary>
    public BezieCurve StartBezieCurve => startBezieCurve;

    public bool IsDragStarted => isDragStarted;

    protected override void Awake()
    {
        resolution = new Vector2(World.App.ScreenWidth, World.App.ScreenHeight);
        startBezieCurve = bezieCurve;
        LevelManager.OnLevelCreated += HandleLevelCreated;
    }

    protected override void OnEnable() => World.Input.AddReceiver(this);

    protected override void OnDisable() => World.Input.RemoveReceiver(this);

    protected override void OnDestroy() => LevelManager.OnLevelCreated -= HandleLevelCreated;

    private void HandleLevelCreated(List<Stage> stages)
    {
        var manager = LevelManager.Instance;
        var levelType = manager?.CurrentLevelType ?? LevelType.None;
        var challengeType = manager?.CurrentChallengeType ?? ChallengeType.None;
        if (levelType == LevelType.Challenge && challengeType == ChallengeType.UsualSequence)
            startBezieCurve = usualSequenceChallengeCurve;
        else if (levelType == LevelType.Bonus)
            startBezieCurve = bonusLevelBezieCurve;
        else
            startBezieCurve = bezieCurve;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragStarted = true;
        beginDragPoint = ToNormalised(eventData.Position);
        var curve = startBezieCurve.Copy();
        curve.offsetForSecond.Y = 0f;
        curve.offsetForSecond.Z = 0f;
        curve.offsetForThird.Y = 0f;
        curve.offsetForThird.Z = 0f;
        currentBezieCurve = curve;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var curve = currentBezieCurve;
        if (!isDragStarted || curve == null) return;

        var point = ToNormalised(eventData.Position);
        var drag = point - beginDragPoint;
        var start = startBezieCurve;
        curve.offsetForSecond = start.offsetForSecond;
        curve.offsetForThird = start.offsetForThird;

        if (drag.Length() >= minOffset)
        {
            if (MathF.Abs(drag.X) > maxXOffset) drag.X = MathF.CopySign(maxXOffset, drag.X);
            if (MathF.Abs(drag.Y) > maxYOffset) drag.Y = MathF.CopySign(maxYOffset, drag.Y);
            float cx = Strength(drag.X, maxXOffset);
            float cy = Strength(drag.Y, maxYOffset);
            // The bend goes against the horizontal drag; a purely vertical drag counts as one to the right.
            float side = point.X - beginDragPoint.X >= 0f ? 1f : -1f;

            curve.offsetForSecond = new Vector3(
                start.offsetForSecond.X - side * (x2.GetOffsetByForce(cx) + x2Angle.GetOffsetByForce(cy)),
                0f,
                start.offsetForSecond.Z + z2.GetOffsetByForce(cx) + z2Angle.GetOffsetByForce(cy));
            curve.offsetForThird = new Vector3(
                start.offsetForThird.X - side * (x3.GetOffsetByForce(cx) + x3Angle.GetOffsetByForce(cy)),
                0f,
                start.offsetForThird.Z + z3.GetOffsetByForce(cx) + z3Angle.GetOffsetByForce(cy));
        }

        onBallDrag.In(World)?.Invoke(drag.Length() >= minOffset, curve);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!isDragStarted) return;
        // Switching the dispatcher off ends a drag in progress; blocked input must not kick the ball.
        if (!World.Input.Enabled) { isDragStarted = false; return; }
        var drag = ToNormalised(eventData.Position) - beginDragPoint;
        onShot.In(World)?.Invoke(drag.Length() >= minOffset, currentBezieCurve!);
        isDragStarted = false;
    }

    private Vector2 ToNormalised(Vector2 screen) => screen / resolution;

    private static float Strength(float drag, float max) => max > 0f ? MathUtil.Clamp01(MathF.Abs(drag) / max) : 0f;
}
