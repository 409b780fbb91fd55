using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Actors;

/// <summary>
/// The player's footballer: the selected human skin in the player's kit, without physics (its bones
/// are stripped), on its own layer, with the run-up and kick of <see cref="PlayerAnimation"/>.
/// Rebuilt when the skin changes.
/// </summary>
public sealed class Player : Component
{
    /// <summary>The content asset the skin template comes from; the level manager's when left empty.</summary>
    public Conten? content;
    /// <summary>Controller of the kicker's state machine.</summary>
    public AnimatorController? controller;
    /// <summary>Layer of the footballer and every object under it.</summary>
    public int playerLayer;

    private PlayerAnimation? playerAnimation;
    private HumanInfo? currentHumanInfo;
    [NonSerialized] private Action<string>? skinHandler;
    [NonSerialized] private IUserProfileModel? skinSource;

    public PlayerAnimation? PlayerAnimation => playerAnimation;
    public HumanInfo? CurrentHumanInfo => currentHumanInfo;

    protected override void Awake()
    {
        playerAnimation = GetComponent<PlayerAnimation>();
        CreateHuman();
    }

    protected override void Start()
    {
        if (StatisticsManager.HasInstance && StatisticsManager.Instance.UserProfileModel is { } model)
        {
            skinHandler = OnHumanSkinUpdated;
            model.OnHumanSkinUpdated += skinHandler;
            skinSource = model;
        }
    }

    /// <summary>Builds the model of the selected skin under the footballer, in the player's kit and without physics.</summary>
    public void CreateHuman()
    {
        var c = content is { IsDestroyed: false } ? content : Conten.Current(World);
        var template = c?.GetHuman() ?? c?.GetDefaultHuman();
        if (template == null) return;
        var model = World.Instantiate(template.GameObject, Transform);
        model.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        GameObject.Layer = playerLayer;
        currentHumanInfo = model.GetComponent<HumanInfo>()!;
        bool hat = LevelManager.Instance != null && LevelManager.Instance.CurrentStagesType == StageType.Winter;
        currentHumanInfo.CreateHuman(true, false, hat, false);
        if (playerAnimation != null && currentHumanInfo.animator is { } animator)
        {
            if (controller != null) animator.Controller = controller;
            playerAnimation.SetAnimator(animator);
            if (currentHumanInfo.playerAnimationEvent != null) playerAnimation.SetPLayerAnimationEvents(currentHumanInfo.playerAnimationEvent);
        }
        foreach (var bone in currentHumanInfo.bones) if (bone != null && !bone.IsDestroyed) bone.DestroyBone();
        SetLayer(Transform, playerLayer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private void OnHumanSkinUpdated(string skinId)
    {
        if (currentHumanInfo != null && !currentHumanInfo.IsDestroyed) World.Destroy(currentHumanInfo.GameObject);
        currentHumanInfo = null;
        if (playerAnimation != null) playerAnimation.Enabled = false;
        CreateHuman();
        if (playerAnimation != null) playerAnimation.Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (skinSource != null && skinHandler != null && StatisticsManager.HasInstance) skinSource.OnHumanSkinUpdated -= skinHandler;
        skinSource = null;
    }
}
