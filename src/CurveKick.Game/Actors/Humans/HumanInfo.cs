using CurveKick.Game.Actors.Humans.Model;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Services.RemoteConfig;

namespace CurveKick.Game.Actors;

/// <summary>
/// Root of every human skin template: the body with the kit materials of both sides, the accessory
/// anchors, the loose pieces, the ragdoll bones, the state machine and the clip-event receivers.
/// <see cref="CreateHuman"/> dresses a freshly instantiated model.
/// </summary>
public class HumanInfo : Component
{
    /// <summary>Kit materials of the player's footballer (index = kit part).</summary>
    public Material[] playerMaterials = Array.Empty<Material>();
    /// <summary>Kit materials of an opponent (index = kit part).</summary>
    public Material[] enemyMaterials = Array.Empty<Material>();
    /// <summary>The body: its kit renderers wear one of the two sets.</summary>
    public HumanoidRig? skinnedMeshRenderer;
    public Transform? flamingoTransform;
    public Transform? christmasHatTransform;
    /// <summary>Loose pieces of the model that break away on a hit.</summary>
    public List<Equipment> equipments = new();
    public List<RendererMaterials> rendererMaterials = new();
    public List<Bone> bones = new();
    public Animator? animator;
    public PlayerAnimationEvent? playerAnimationEvent;
    public EnemyAnimationEvent? enemyAnimationEvent;
    /// <summary>The speech bubble, when the model was built with one.</summary>
    public Emoji? emoji;

    private RemoteConfigManager? waitingForConfig;

    // A figure standing when the remote values arrive greets them with its bubble; later ones do not wait.
    protected override void Awake()
    {
        if (RemoteConfigManager.IsInitialized) return;
        waitingForConfig = RemoteConfigManager.Instance;
        waitingForConfig.OnInitialized += HandleRemoteConfig;
    }

    protected override void OnDestroy()
    {
        if (waitingForConfig != null) waitingForConfig.OnInitialized -= HandleRemoteConfig;
        waitingForConfig = null;
    }

    private void HandleRemoteConfig()
    {
        if (waitingForConfig != null) waitingForConfig.OnInitialized -= HandleRemoteConfig;
        waitingForConfig = null;
        TryShowEmoji(EmojiShowType.OnNewStage);
    }

    /// <summary>
    /// Dresses the model: the flamingo float and the Christmas hat on their anchors (the hat joins the
    /// loose pieces), the kit of the side, and the speech bubble (not while the world map is shown).
    /// Returns the loose pieces.
    /// </summary>
    public List<Equipment> CreateHuman(bool isPlayer, bool isFlamingoAvailable, bool isHatAvailable, bool isEmoji)
    {
        var result = new List<Equipment>(equipments);
        var content = Conten.Current(World);
        if (isFlamingoAvailable && flamingoTransform != null && content?.FlamingoPrefab is { } flamingo)
            Attach(flamingo, flamingoTransform);
        if (isHatAvailable && christmasHatTransform != null && content?.ChristmasHatPrefab is { } hat)
        {
            var piece = Attach(hat, christmasHatTransform).GetComponent<Equipment>();
            if (piece != null) result.Add(piece);
        }
        SetMaterials(isPlayer);
        bool map = LevelManager.Instance is { IsMap: true };
        if (isEmoji && !map && content?.EmojiPrefab is { } bubble && Transform.ChildCount > 1)
            emoji = Attach(bubble, Transform.GetChild(1)).GetComponent<Emoji>();
        return result;
    }

    private GameObject Attach(GameObject template, Transform anchor)
    {
        var copy = World.Instantiate(template, anchor);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return copy;
    }

    /// <summary>The body and the further renderers wear the player's or the opponents' materials.</summary>
    public virtual void SetMaterials(bool isPlayer)
    {
        skinnedMeshRenderer?.SetKit(isPlayer ? playerMaterials : enemyMaterials);
        foreach (var r in rendererMaterials) r?.Apply(isPlayer);
    }

    /// <summary>Shows the bubble for an occasion; nothing when the model has none.</summary>
    public void TryShowEmoji(EmojiShowType type)
    {
        if (emoji == null || emoji.IsDestroyed) return;
        switch (type)
        {
            case EmojiShowType.OnGoal: emoji.ShowOnGoal(); break;
            case EmojiShowType.OnNewStage: emoji.ShowOnNewStage(); break;
            case EmojiShowType.OnTarget: emoji.ShowOnTarget(); break;
            case EmojiShowType.OnRagdoll: emoji.ShowOnRagdoll(); break;
        }
    }
}
