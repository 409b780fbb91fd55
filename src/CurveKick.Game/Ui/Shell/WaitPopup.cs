using CurveKick.Engine.Ui;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The popup over the game while a purchase runs (content "ui/popups/wait", popup type
/// <see cref="PopupType.Wait"/>): a turning ring and "please wait". The popup manager opens it when a
/// purchase starts; it hides itself when the purchase ends, successful or not. Without a popup
/// manager <see cref="Show"/> opens it; one at a time.
/// </summary>
public sealed class WaitPopup : BasePopup
{
    public const string TEMPLATE = "ui/popups/wait";

    private static readonly WorldLocal<WaitPopup> open = new();

    /// <summary>The ring that turns while the popup waits.</summary>
    public Image? processingImage;
    /// <summary>Degrees a second the ring turns.</summary>
    public float rotateSpeed = 300f;
    /// <summary>The wait's clock starts again after this many seconds (the popup stays).</summary>
    public float maxTimeForClose = 20f;

    private float currentTime;
    private float angle;

    /// <summary>The wait popup open in the current world, if any.</summary>
    public static WaitPopup? Current => open.Current is { IsDestroyed: false, IsHiding: false } p ? p : null;

    /// <summary>Seconds the popup has waited since its clock last started.</summary>
    public float CurrentTime => currentTime;

    /// <summary>Opens the wait popup in <paramref name="world"/>'s active scene without a popup manager (or gives the one open).</summary>
    public static WaitPopup? Show(World world)
    {
        if (open.Of(world) is { IsDestroyed: false, IsHiding: false } shown) return shown;
        using var _ = world.Enter();
        try
        {
            var popup = world.Resources.Instantiate(TEMPLATE).GetComponent<WaitPopup>();
            popup?.Show(null, null);
            return popup;
        }
        catch (Exception e) when (e is Engine.Resources.ContentException or FileNotFoundException or InvalidDataException)
        {
            world.Log.Error($"The wait popup cannot be shown: {e.Message}");
            return null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        open.Set(World, this);
        IAPManager.OnIAPPurchaseCompleted += HandlePurchaseCompleted;
    }

    protected override void OnDestroy()
    {
        IAPManager.OnIAPPurchaseCompleted -= HandlePurchaseCompleted;
        open.Release(World, this);
        base.OnDestroy();
    }

    protected override void Update()
    {
        float dt = World.Time.UnscaledDeltaTime;
        currentTime += dt;
        if (currentTime >= maxTimeForClose) currentTime = 0f;
        // The canvas draws no turned images: a quarter arc runs round the ring and grows and shrinks as it goes.
        angle = (angle + rotateSpeed * dt) % 720f;
        if (processingImage != null)
        {
            float turn = angle / 360f;
            processingImage.fillClockwise = turn < 1f;
            processingImage.fillAmount = turn < 1f ? 0.15f + 0.8f * turn : 0.95f - 0.8f * (turn - 1f);
        }
    }

    private void HandlePurchaseCompleted(IAPType type, bool success) => Hide();
}
