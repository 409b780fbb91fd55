using System.Numerics;
using CurveKick.Engine.Ui;
using CurveKick.Game.Actors;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// The 3D preview of a skin, far from the field (its stage is placed at (2000, 2000, 2000)): a
/// human dances and turns, a ball spins. Its camera is off for the field's picture; the desktop
/// renders through it into the live picture named <see cref="LiveSource"/>, which a
/// <see cref="LiveImage"/> of the shop window or a popup shows. It has no light of its own unless
/// given one, so it is lit by the field's light.
/// </summary>
public sealed class SkinWindowDrawer : Component
{
    /// <summary>Where the stage is put, away from the field.</summary>
    public static readonly Vector3 StagePosition = new(2000f, 2000f, 2000f);
    public const string TemplatePath = "templates/shop/skin_window_drawer";

    public Transform? RootSkin;
    public Transform? BallRootSkin;
    public GameObject? lightObject;
    /// <summary>Degrees a second about each axis a ball preview turns.</summary>
    public Vector3 ballRotateSpeeds = new(0f, 50f, 15f);
    /// <summary>Degrees a second a human preview turns about its height.</summary>
    public float humanTurnSpeed = 25f;
    public Material blackMaterial = new() { Name = "silhouette", Color = new Color(0.05f, 0.05f, 0.07f) };
    /// <summary>The camera the preview is rendered through (off for the field's own picture).</summary>
    public Camera? previewCamera;

    private GameObject? _currentView;
    private IShopItem? _currentSkin;
    private bool isNeedRotateAnimation;
    private bool isHuman;

    private static readonly WorldLocal<List<SkinWindowDrawer>> live = new(static _ => new List<SkinWindowDrawer>());
    private static readonly WorldLocal<int[]> made = new(static _ => new int[1]);

    /// <summary>The drawers of a world that have a preview to show.</summary>
    public static IReadOnlyList<SkinWindowDrawer> Live(World world) => live.Of(world)!;

    /// <summary>Name of this preview's live picture.</summary>
    public string LiveSource { get; private set; } = "";

    public IShopItem? CurrentSkin => _currentSkin;
    public GameObject? CurrentView => _currentView;
    public bool IsDark { get; private set; }

    /// <summary>A new preview stage from the template, placed away from the field.</summary>
    public static SkinWindowDrawer Create(World world, string path = TemplatePath)
    {
        var go = world.Instantiate(world.Resources.Load<GameObject>(path));
        go.Transform.Position = StagePosition;
        return go.GetComponent<SkinWindowDrawer>() ?? throw new InvalidDataException($"{path} has no SkinWindowDrawer on its root.");
    }

    protected override void Awake()
    {
        LiveSource = "skin_preview/" + ++made.Of(World)![0];
        if (previewCamera != null) previewCamera.Enabled = false;
        if (lightObject != null)
        {
            lightObject.SetActive(false);
            World.Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => { if (lightObject is { IsDestroyed: false }) lightObject.SetActive(true); }).SetId(this);
        }
        live.Of(World)!.Add(this);
    }

    /// <summary>
    /// Shows <paramref name="skin"/> (nothing when it is the one shown). A locked skin of a tab that
    /// shows silhouettes is drawn black when <paramref name="isDarkPreview"/>.
    /// </summary>
    public void DrawSkin(IShopItem? skin, ZeltoShopSettings? settings, bool isDarkPreview)
    {
        if (ReferenceEquals(skin, _currentSkin)) return;
        DestroyView();
        _currentSkin = skin;
        if (skin?.SkinPrefab is not { } template) return;
        isHuman = template.GetComponent<HumanInfo>() != null;
        var root = isHuman ? RootSkin : BallRootSkin;
        _currentView = isHuman ? BuildHuman(World, template, root) : BuildBall(World, template, root);
        if (_currentView == null) return;
        isNeedRotateAnimation = true;
        IsDark = skin.IsLocked && isDarkPreview && settings != null && settings.IsBlackIconAvailable((ZeltoShopCategory)skin.CategoryId);
        if (IsDark)
            foreach (var r in _currentView.GetComponentsInChildren<MeshRenderer>()) r.Material = blackMaterial;
    }

    /// <summary>A shop-only copy of a human skin: dressed as the footballer, dancing, without physics.</summary>
    public static GameObject? BuildHuman(World world, GameObject template, Transform? parent)
    {
        var copy = world.Instantiate(template, parent);
        copy.Transform.LocalPosition = Vector3.Zero;
        var info = copy.GetComponent<HumanInfo>();
        if (info == null) return copy;
        info.CreateHuman(true, false, false, false);
        foreach (var bone in info.bones) if (bone != null && !bone.IsDestroyed) bone.DestroyBone();
        // The preview stands in the air: its blob shadow would float under it.
        if (info.skinnedMeshRenderer?.ShadowRenderer is { } shadow) shadow.Visible = false;
        copy.GetComponent<RandomDanceAnimation>()?.PlayDace();
        return copy;
    }

    /// <summary>A shop-only ball: the skin's look without the ball's physics or play.</summary>
    public static GameObject? BuildBall(World world, GameObject template, Transform? parent)
    {
        var look = template.GetComponent<BallSkin>();
        if (look == null) return null;
        var go = new GameObject(world, "BallPreview");
        if (parent != null) go.Transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = BallSkin.MeshFor(world, look);
        r.Material = BallSkin.MaterialFor(look);
        return go;
    }

    protected override void Update()
    {
        if (!isNeedRotateAnimation || _currentView == null || _currentView.IsDestroyed) return;
        float dt = World.Time.DeltaTime;
        if (isHuman) _currentView.Transform.Rotate(new Vector3(0f, humanTurnSpeed * dt, 0f));
        else _currentView.Transform.LocalEulerAngles += ballRotateSpeeds * dt;
    }

    /// <summary>Empties the preview and turns its light off.</summary>
    public void Destroy()
    {
        DestroyView();
        _currentSkin = null;
        if (lightObject != null && !lightObject.IsDestroyed) lightObject.SetActive(false);
    }

    /// <summary>Forgets the shown skin, so that the next <see cref="DrawSkin"/> draws it again.</summary>
    public void Invalidate() => _currentSkin = null;

    private void DestroyView()
    {
        if (_currentView != null && !_currentView.IsDestroyed) World.Destroy(_currentView);
        _currentView = null;
        isNeedRotateAnimation = false;
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        live.Of(World)?.Remove(this);
    }
}
