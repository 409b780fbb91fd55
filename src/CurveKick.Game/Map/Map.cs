using System.Numerics;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Services.Analytics;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.WorldMap;

/// <summary>
/// The world map scene's director. When the scene starts it makes the player's footballer, asks the
/// level manager (through <see cref="OnMapCreated"/>) for the levels to show, and has the footballer
/// kick the map ball from a few levels back: it curves through the goals of the levels passed and the
/// camera follows it to the level to play, where a second ball waits. Then the player may swipe.
/// </summary>
public sealed class Map : Component
{
    /// <summary>The map scene started; the level manager answers with <see cref="GenerateMap"/>.</summary>
    public static event Action<Map>? OnMapCreated { add => onMapCreated.Add(value); remove => onMapCreated.Remove(value); }
    private static readonly WorldEvent<Action<Map>> onMapCreated = new();
    /// <summary>The map scene is going.</summary>
    public static event Action? OnMapDestroyed { add => onMapDestroyed.Add(value); remove => onMapDestroyed.Remove(value); }
    private static readonly WorldEvent<Action> onMapDestroyed = new();
    /// <summary>The ball lies at the level to play; true when no flight was needed.</summary>
    public static event Action<bool>? OnBallInNeededPlace { add => onBallInNeededPlace.Add(value); remove => onBallInNeededPlace.Remove(value); }
    private static readonly WorldEvent<Action<bool>> onBallInNeededPlace = new();

    public MapGenerator? generator;
    public MapBall? ball;
    public MapBall? nextLevelMapBall;
    /// <summary>How many levels back the flight starts.</summary>
    public int distanceToFirstLevel = 3;
    public PlayerAnimation? playerAnimationPrefab;
    public AnimationInfo ballMoveAnimationInfo = new();
    public MapCameraController? mapCameraController;
    /// <summary>Sideways pull of the flight's control point at a goal that stands to the side.</summary>
    public float maxOffset = 10f;
    /// <summary>Seconds before the footballer kicks.</summary>
    public float delayForStart = 1f;

    private readonly List<MapStage> existedStages = new();
    private readonly List<Vector3> ballPositions = new();
    private PlayerAnimation? playerAnimation;
    private int goalsCount;
    private int startLevelNumber;
    private int beginStageIndex;
    private bool isAnimationEnded;
    private int currentLevelIndex;
    private Action? hitHandler;
    private Action<float>? flightStep;

    public IReadOnlyList<MapStage> ExistedStages => existedStages;
    /// <summary>The control points of the flight: the ball's start, then a point at each passed goal.</summary>
    public IReadOnlyList<Vector3> BallPositions => ballPositions;
    public PlayerAnimation? PlayerAnimation => playerAnimation;
    public int GoalsCount => goalsCount;
    public int StartLevelNumber => startLevelNumber;
    public int BeginStageIndex => beginStageIndex;
    public int CurrentLevelIndex => currentLevelIndex;
    public bool IsAnimationEnded => isAnimationEnded;
    public bool IsGenerated { get; private set; }

    protected override void Start()
    {
        if (playerAnimationPrefab != null) playerAnimation = World.Instantiate(playerAnimationPrefab, Transform);
        onMapCreated.In(World)?.Invoke(this);
        AnalyticsManager.LogEvent(EventName.MAP_OPEN, null, false, true);
        hitHandler = Player_OnHit;
        World.Tweens.Sequence().AppendInterval(delayForStart).AppendCallback(StartKick).SetId(this);
    }

    private void StartKick()
    {
        if (isAnimationEnded || hitHandler == null) return;
        if (playerAnimation != null && playerAnimation.Animator != null) playerAnimation.StartMoveAnimation(hitHandler);
        else Player_OnHit(); // no footballer to kick: the ball goes by itself
    }

    /// <summary>
    /// Lays out the levels of <paramref name="stageTypes"/>; <paramref name="nextLevelIndex"/> − 1 is
    /// the level to play and index i shows number <paramref name="startLevelNumber"/> + i.
    /// </summary>
    public void GenerateMap(int nextLevelIndex, List<StageType> stageTypes, int startLevelNumber)
    {
        this.startLevelNumber = startLevelNumber;
        currentLevelIndex = Math.Clamp(nextLevelIndex - 1, 0, Math.Max(0, stageTypes.Count - 1));
        ballPositions.Clear();
        existedStages.Clear();
        if (generator != null) existedStages.AddRange(generator.GenerateMap(stageTypes, currentLevelIndex, startLevelNumber));
        IsGenerated = true;
        if (existedStages.Count == 0)
        {
            World.Log.Warning("map: no level to show");
            ReadyAtOnce();
            return;
        }
        currentLevelIndex = Math.Min(currentLevelIndex, existedStages.Count - 1);

        beginStageIndex = Math.Max(0, nextLevelIndex - distanceToFirstLevel);
        for (int s = beginStageIndex; s <= currentLevelIndex - 1; s++)
        {
            int n = startLevelNumber + s;
            int factor = s == currentLevelIndex - 1 || n % 2 != 0 ? 0 : ((n % 4) + 4) % 4 == 0 ? 1 : -1;
            ballPositions.Add(existedStages[s].GoalPosition + new Vector3(factor * maxOffset, 0f, 0f));
        }
        goalsCount = ballPositions.Count;
        SetOnNewStage(Math.Min(beginStageIndex, currentLevelIndex), true);
        if (nextLevelMapBall != null) nextLevelMapBall.SetOnNewStage(existedStages[currentLevelIndex]);

        var first = existedStages[0];
        var last = existedStages[^1];
        var flying = ball != null ? ball.Transform.Position : existedStages[beginStageIndex].BallPosition;
        mapCameraController?.SetBeginInfo(flying, first.Transform.Position.Z - 0.5f * first.ZSize, last.Transform.Position.Z + 0.5f * last.ZSize);
        ballPositions.Insert(0, flying);

        if (ballPositions.Count == 1) ReadyAtOnce();
    }

    private void ReadyAtOnce()
    {
        onBallInNeededPlace.In(World)?.Invoke(true);
        isAnimationEnded = true;
        if (nextLevelMapBall != null && !nextLevelMapBall.IsDestroyed) World.Destroy(nextLevelMapBall.GameObject);
        nextLevelMapBall = null;
    }

    /// <summary>Puts the footballer (and, with <paramref name="isBallToo"/>, the flying ball) at stage <paramref name="stageIndex"/>.</summary>
    public void SetOnNewStage(int stageIndex, bool isBallToo)
    {
        if (stageIndex < 0 || stageIndex >= existedStages.Count) return;
        var stage = existedStages[stageIndex];
        if (isBallToo) ball?.SetOnNewStage(stage);
        playerAnimation?.ChangeBallPosition(stage.BallPosition);
    }

    /// <summary>The footballer's kick: the flight starts and the camera follows.</summary>
    public void Player_OnHit()
    {
        if (isAnimationEnded || ballPositions.Count < 2) return;
        mapCameraController?.StartMove(existedStages[currentLevelIndex - 1].BallPosition, existedStages[currentLevelIndex].BallPosition);
        ball?.StartMove();
        flightStep ??= PlaceFlyingBall;
        World.Tweens.Value(0f, 1f, Math.Max(0.01f, ballMoveAnimationInfo.duration), flightStep)
            .SetEase(ballMoveAnimationInfo.curve)
            .SetId(this)
            .OnComplete(EndFlight);
    }

    private void PlaceFlyingBall(float t)
    {
        if (ball != null) ball.Transform.Position = HelperScripts.GetBezierPositionForTime(t, ballPositions);
    }

    private void EndFlight()
    {
        ball?.StopMove();
        SetOnNewStage(currentLevelIndex, false);
        isAnimationEnded = true;
        onBallInNeededPlace.In(World)?.Invoke(false);
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        int scrolled = generator != null ? generator.ScrolledLevels : 0;
        // When the whole game shuts down with the map open, the analytics have gone before it.
        if (AnalyticsManager.HasInstance)
            AnalyticsManager.LogEvent(EventName.MAP_CLOSED, new[] { new CustomParameter(ParameterName.LEVELS_SCROLLED, scrolled - 2) }, false, true);
        onMapDestroyed.In(World)?.Invoke();
    }
}
