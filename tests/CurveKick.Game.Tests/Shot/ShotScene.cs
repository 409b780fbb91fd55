using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Tests.Shot;

/// <summary>
/// A live test scene with the shot's class-wide events recorded, a virtual finger working in
/// screen fractions, and the level manager's creation event at hand. Dispose it to destroy
/// everything (which removes all subscriptions).
/// </summary>
internal sealed class ShotScene : GameTestWorld
{
    public const float Frame = 1f / 60f;

    private LevelManager? _levelManager;

    public ShotScene(bool developmentBuild = false)
        : base(app: new AppInfo { IsDevelopmentBuild = developmentBuild, ScreenWidth = 540, ScreenHeight = 960 })
    {
        BezieControll.OnBallDrag += RecordDrag;
        BezieControll.OnShot += RecordShot;
        CameraFollower.OnCameraStateChanged += RecordCamera;
        TouchManager.OnDebug += RecordDebug;
    }

    /// <summary>Every <c>OnBallDrag</c>: availability, a copy of the curve as it was then, and the record itself.</summary>
    public List<(bool Available, BezieCurve Curve, BezieCurve Record)> Drags { get; } = new();
    public List<(bool Available, BezieCurve Curve, BezieCurve Record)> Shots { get; } = new();
    public List<(CameraState Last, CameraState Current)> CameraChanges { get; } = new();
    public int DebugCount { get; private set; }

    public LevelManager LevelManager => _levelManager ??= Add<LevelManager>("LevelManager");

    public void CreateLevel(LevelType levelType, ChallengeType challengeType = ChallengeType.None, int stagesCount = 3)
    {
        var manager = LevelManager;
        manager.currentLevelType = levelType;
        manager.currentChallengeType = challengeType;
        manager.currentStagesCount = stagesCount;
        manager.RaiseLevelCreated(new List<Stage>());
    }

    public Ball AddBall(Vector3 position)
    {
        var go = new GameObject(World, "Ball", Scene);
        go.AddComponent<BallPhysics>();
        var ball = go.AddComponent<Ball>();
        go.Transform.Position = position;
        return ball;
    }

    public Vector2 Pixels(Vector2 fraction) => fraction * new Vector2(World.App.ScreenWidth, World.App.ScreenHeight);

    /// <summary>Presses just below <paramref name="at"/> and moves onto it, so the drag begins exactly there.</summary>
    public void BeginDrag(Vector2 at, int pointer = 0)
    {
        World.Input.PointerDown(pointer, Pixels(at) - new Vector2(0f, 12f));
        World.Input.PointerMove(pointer, Pixels(at));
        World.Tick(Frame);
    }

    public void DragTo(Vector2 at, int pointer = 0)
    {
        World.Input.PointerMove(pointer, Pixels(at));
        World.Tick(Frame);
    }

    public void Release(Vector2 at, int pointer = 0)
    {
        World.Input.PointerUp(pointer, Pixels(at));
        World.Tick(Frame);
    }

    private void RecordDrag(bool available, BezieCurve curve) => Drags.Add((available, curve.Copy(), curve));
    private void RecordShot(bool available, BezieCurve curve) => Shots.Add((available, curve.Copy(), curve));
    private void RecordCamera(CameraState last, CameraState current) => CameraChanges.Add((last, current));
    private void RecordDebug() => DebugCount++;
}
