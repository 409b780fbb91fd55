using CurveKick.Game.Platform;
using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Gameplay;

namespace CurveKick.Game.Actors;

/// <summary>
/// Praises every goal with a caption from its templates — from the difficult set when the ball hit
/// something other than the goal and the ground on its way in since it was kicked — and shows the
/// coins of a bonus goal where it was scored. A new caption replaces the one still showing.
/// </summary>
public sealed class AnnouncerController : Component
{
    public List<BaseAnnouncer> winAnnouncersPrefabs = new();
    public List<BaseAnnouncer> difficultWinAnnouncerPrefabs = new();
    public BonusGoalAnnouncer? bonusGoalAnnouncerPrefab;
    /// <summary>Parent of the win captions.</summary>
    public RectTransform? announcerTransform;

    [NonSerialized] private BaseAnnouncer? lastWinAnnouncer;
    [NonSerialized] private bool isDifficultWin;
    [NonSerialized] private int groundLayer = -1;

    public bool IsDifficultWin => isDifficultWin;
    public BaseAnnouncer? LastWinAnnouncer => lastWinAnnouncer is { IsDestroyed: false } a ? a : null;

    protected override void Awake()
    {
        groundLayer = BallTuning.Load(World).bezieLayer;
        FootballGoal.OnAnnouncerGoal += ShowWinAnnouncer;
        Level.OnNextStageReady += HandleNextStageReady;
        BallPhysics.OnBallCollided += HandleBallCollided;
        BonusStage.OnBonusGoal += ShowBonusCoinsAnnouncer;
        Ball.OnShot += HandleShot;
    }

    protected override void OnDestroy()
    {
        FootballGoal.OnAnnouncerGoal -= ShowWinAnnouncer;
        Level.OnNextStageReady -= HandleNextStageReady;
        BallPhysics.OnBallCollided -= HandleBallCollided;
        BonusStage.OnBonusGoal -= ShowBonusCoinsAnnouncer;
        Ball.OnShot -= HandleShot;
    }

    public void ShowWinAnnouncer()
    {
        if (lastWinAnnouncer != null && !lastWinAnnouncer.IsDestroyed) lastWinAnnouncer.Hide(false);
        var list = isDifficultWin ? difficultWinAnnouncerPrefabs : winAnnouncersPrefabs;
        if (list.Count == 0) return;
        var pick = list[CosmeticRandom.Of(World).Range(0, list.Count)];
        if (pick == null) return;
        var parent = announcerTransform != null ? announcerTransform.Transform : Transform;
        var caption = World.Instantiate(pick, parent);
        caption.Transform.LocalPosition = Vector3.Zero;
        lastWinAnnouncer = caption;
        caption.Initialize(Vector2.Zero);
        caption.Show(false);
    }

    /// <summary>"+coins" where <paramref name="position"/> (world) falls on the screen.</summary>
    public void ShowBonusCoinsAnnouncer(Vector3 position, int coinsCount)
    {
        if (bonusGoalAnnouncerPrefab == null) return;
        var camera = Camera.Main(World);
        var own = GetComponent<RectTransform>();
        if (camera == null || own == null) return;
        var screen = camera.WorldToScreenPoint(position);
        var viewport = new Vector2(screen.X / Math.Max(1, World.App.ScreenWidth), screen.Y / Math.Max(1, World.App.ScreenHeight));
        var caption = World.Instantiate(bonusGoalAnnouncerPrefab, Transform);
        caption.SetCoinsCount(coinsCount);
        var size = own.Size;
        caption.Initialize(new Vector2(viewport.X * size.X, viewport.Y * size.Y));
        caption.Show(false);
    }

    private void HandleNextStageReady() => isDifficultWin = false;

    // Each kick starts afresh: the ball always hits the ground after a goal, and a level's first
    // stage (or a revived one) is not laid ready by the next-stage event.
    private void HandleShot() => isDifficultWin = false;

    private void HandleBallCollided(Collider collider)
    {
        if (isDifficultWin || collider.GetComponentInParent<FootballGoal>() != null) return;
        // The ground lies on the layer the curve passes through: rolling over the grass is no hit.
        if (collider.GameObject.Layer == groundLayer) return;
        isDifficultWin = true;
    }
}
