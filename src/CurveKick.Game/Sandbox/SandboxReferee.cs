using System.Numerics;
using CurveKick.Engine;
using CurveKick.Game.Actors;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Sandbox;

/// <summary>
/// Runs the sandbox pitch until levels exist, in the level's place: shows the aim while the player
/// drags, kicks the ball at release, celebrates a goal, and after a goal, a stop, a fall off the
/// pitch or a time-out puts the ball back on its spot (with the coins) and lets the camera glide
/// there. The next shot is allowed once the camera has arrived.
/// </summary>
public sealed class SandboxReferee : Component
{
    public Ball? ball;
    public Stage? stage;
    public Aim? aim;
    public SandboxGoal? goal;
    public List<SandboxCoin> coins = new();
    public EffectHandler? confetti;
    public LevelManager? levelManager;
    /// <summary>The humans: the footballer kicks the ball at the kick clip's hit; without them the ball leaves at release.</summary>
    public SandboxHumans? humans;

    public float resetDelay = 1f;
    public float goalResetDelay = 2f;
    public float shotTimeout = 6f;
    public float fallHeight = -2f;

    private bool isShotAvailable;
    private bool isBallInPlay;
    private bool isResetPending;
    private int goalsCount;
    private BallPhysics? ballPhysics;
    private Action resetBall = null!;

    public bool IsShotAvailable => isShotAvailable;
    public bool IsBallInPlay => isBallInPlay;
    public int GoalsCount => goalsCount;

    protected override void Awake()
    {
        resetBall = ResetBall;
        BezieControll.OnBallDrag += HandleBallDrag;
        BezieControll.OnShot += HandleShot;
        CameraFollower.OnCameraStateChanged += HandleCameraStateChanged;
        if (goal != null) goal.OnGoal += HandleGoal;
        if (ball != null)
        {
            ballPhysics = ball.BallPhysics;
            ballPhysics.OnBallStopped += HandleBallStopped;
        }
    }

    protected override void Start()
    {
        if (ball == null || stage == null) return;
        ball.SetBallOnNewStage(stage, false);
        aim?.SetBallTransform(ball.Transform);
        Level.RaiseBallCreated(ball);
        // The camera snaps to the ball and reports it is ready, which allows the first shot.
        levelManager?.RaiseLevelCreated(new List<Stage> { stage });
        if (levelManager == null) isShotAvailable = true;
    }

    protected override void OnDestroy()
    {
        BezieControll.OnBallDrag -= HandleBallDrag;
        BezieControll.OnShot -= HandleShot;
        CameraFollower.OnCameraStateChanged -= HandleCameraStateChanged;
        if (goal != null) goal.OnGoal -= HandleGoal;
        if (ballPhysics != null) ballPhysics.OnBallStopped -= HandleBallStopped;
        World.Tweens.Kill(this);
    }

    protected override void Update()
    {
        if (isBallInPlay && !isResetPending && ball != null && ball.Transform.Position.Y < fallHeight) ResetLater(0f);
    }

    private void HandleBallDrag(bool isAvailable, BezieCurve curve)
    {
        if (aim == null || !isShotAvailable) return;
        if (isAvailable) { aim.UpdateAim(curve); humans?.Aiming(); }
        else aim.DisableAim();
    }

    private void HandleShot(bool isAvailable, BezieCurve curve)
    {
        aim?.DisableAim();
        if (!isAvailable || !isShotAvailable || ball == null) return;
        isShotAvailable = false;
        isBallInPlay = true;
        var kicked = curve.Copy(); // the input keeps editing its own curve
        var shotBall = ball;
        if (humans != null) humans.Kick(() => shotBall.Shot(kicked));
        else ball.Shot(kicked);
        ResetLater(shotTimeout, final: false);
    }

    private void HandleGoal(Vector3 position)
    {
        if (!isBallInPlay) return;
        goalsCount++;
        World.Log.Info("goal");
        if (confetti != null) confetti.PlayEffect(0f);
        ResetLater(goalResetDelay);
    }

    private void HandleBallStopped()
    {
        if (isBallInPlay && !isResetPending) ResetLater(resetDelay);
    }

    private void HandleCameraStateChanged(CameraState last, CameraState current)
    {
        if (last == CameraState.PrepareShot && current == CameraState.Follow && !isBallInPlay) isShotAvailable = true;
    }

    /// <summary>
    /// Puts the ball back after <paramref name="delay"/> seconds, replacing the reset planned before.
    /// A final reset (goal, stop, fall) is not replaced by later stops or falls.
    /// </summary>
    private void ResetLater(float delay, bool final = true)
    {
        World.Tweens.Kill(this);
        isResetPending = final;
        World.Tweens.DelayedCall(delay, resetBall).SetId(this);
    }

    private void ResetBall()
    {
        isBallInPlay = false;
        isResetPending = false;
        if (ball == null || stage == null) return;
        goal?.ResetGoal();
        foreach (var coin in coins) coin.Respawn();
        // After the first goal the ball plays its "last stage" and catches fire.
        ball.SetBallOnNewStage(stage, goalsCount > 0);
        Level.RaiseNextStageReady();
    }
}
