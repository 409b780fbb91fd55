using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Actors;

/// <summary>
/// A defender or goalkeeper on a stage. Wears the human skin the player selected, in the opponents'
/// kit, with a flamingo float on beach stages and a Christmas hat on winter ones; drives its
/// animation and arms its ragdoll; rebuilds itself when the skin changes.
/// </summary>
public class Enemy : Component
{
    public bool isFlamingoAvailable = true;
    public bool isChristmasHatAvailable = true;
    public bool isForceFlamingo;
    public bool isStageFlamingoAvailable = true;
    /// <summary>A placeholder model for editing the stage; removed when the enemy first activates.</summary>
    public HumanInfo? testHumanInfo;

    private Ragdoll? ragdoll;
    private EnemyAnimation? enemyAnimation;
    private GoalKeeperAnimation? goalKeeperAnimation;
    private HumanInfo? currentHumanInfo;
    [NonSerialized] private Action? ragdollHandler;
    [NonSerialized] private Action<string>? skinHandler;
    [NonSerialized] private IUserProfileModel? skinSource;

    public Ragdoll? Ragdoll => ragdoll;
    public EnemyAnimation? EnemyAnimation => enemyAnimation;
    public GoalKeeperAnimation? GoalKeeperAnimation => goalKeeperAnimation;
    public HumanInfo? CurrentHumanInfo => currentHumanInfo;

    /// <summary>Wears the flamingo: allowed, and a beach stage that allows it, or forced.</summary>
    public bool IsFlamingoAvailable =>
        isFlamingoAvailable && ((Scenery == StageType.Beach && isStageFlamingoAvailable) || isForceFlamingo);

    // The scenery of this defender's own world: a solver trial's world has no level manager.
    private StageType Scenery => LevelManager.Of(World)?.CurrentStagesType ?? StageType.Field;

    protected override void Awake()
    {
        ragdoll = GetComponent<Ragdoll>();
        if (ragdoll != null)
        {
            ragdollHandler = OnRagdollEnabled;
            ragdoll.OnRagdollEnable += ragdollHandler;
        }
        enemyAnimation = GetComponent<EnemyAnimation>();
        goalKeeperAnimation = GetComponent<GoalKeeperAnimation>();
    }

    protected override void Start()
    {
        if (testHumanInfo != null && !testHumanInfo.IsDestroyed) World.Destroy(testHumanInfo.GameObject);
        testHumanInfo = null;
        CreateHuman();
        if (StatisticsManager.HasInstance && StatisticsManager.Instance.UserProfileModel is { } model)
        {
            skinHandler = OnHumanSkinUpdated;
            model.OnHumanSkinUpdated += skinHandler;
            skinSource = model;
        }
    }

    /// <summary>Builds the model of the selected skin under the enemy and hands it to the animation and the ragdoll.</summary>
    public void CreateHuman()
    {
        var content = Conten.Current(World);
        var template = content?.GetHuman() ?? content?.GetDefaultHuman();
        if (template == null) return;
        var model = World.Instantiate(template.GameObject, Transform);
        model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        currentHumanInfo = model.GetComponent<HumanInfo>()!;
        bool hat = isChristmasHatAvailable && Scenery == StageType.Winter;
        var equipments = currentHumanInfo.CreateHuman(false, IsFlamingoAvailable, hat, true);
        var animator = currentHumanInfo.animator;
        if (enemyAnimation != null && animator != null)
        {
            enemyAnimation.SetAnimator(animator);
            if (currentHumanInfo.enemyAnimationEvent != null) enemyAnimation.SetEnemyAnimationEvent(currentHumanInfo.enemyAnimationEvent);
            enemyAnimation.Play();
        }
        if (goalKeeperAnimation != null && animator != null)
        {
            goalKeeperAnimation.SetAnimator(animator);
            goalKeeperAnimation.Play();
        }
        if (ragdoll != null)
        {
            ragdoll.FillBones(currentHumanInfo.bones);
            ragdoll.Play(equipments);
        }
    }

    private void OnHumanSkinUpdated(string skinId)
    {
        if (currentHumanInfo != null && !currentHumanInfo.IsDestroyed) World.Destroy(currentHumanInfo.GameObject);
        currentHumanInfo = null;
        if (enemyAnimation != null) enemyAnimation.Enabled = false;
        if (goalKeeperAnimation != null) goalKeeperAnimation.Enabled = false;
        CreateHuman();
        if (enemyAnimation != null) enemyAnimation.Enabled = true;
        if (goalKeeperAnimation != null) goalKeeperAnimation.Enabled = true;
    }

    private void OnRagdollEnabled() => currentHumanInfo?.TryShowEmoji(EmojiShowType.OnRagdoll);

    /// <summary>Speech bubble on a goal scored on this stage.</summary>
    public virtual void ShowEmojiOnGoal() => currentHumanInfo?.TryShowEmoji(EmojiShowType.OnGoal);

    /// <summary>Speech bubble when the ball arrives on this stage.</summary>
    public virtual void ShowOnNewStage() => currentHumanInfo?.TryShowEmoji(EmojiShowType.OnNewStage);

    /// <summary>Speech bubble when a target of the aim-shoot challenge is hit.</summary>
    public virtual void ShowOnTarget() => currentHumanInfo?.TryShowEmoji(EmojiShowType.OnTarget);

    protected override void OnDestroy()
    {
        if (ragdoll != null && ragdollHandler != null) ragdoll.OnRagdollEnable -= ragdollHandler;
        if (skinSource != null && skinHandler != null && StatisticsManager.HasInstance) skinSource.OnHumanSkinUpdated -= skinHandler;
        skinSource = null;
    }
}
