using CurveKick.Engine.Resources;
using CurveKick.Engine.Ui;
using CurveKick.Game.CrossPromo.Data;

namespace CurveKick.Game.CrossPromo;

/// <summary>
/// The square promotion panel (content/ui/crosspromo/panel): the promoted app's header, its reel,
/// its footer and the call-to-action button that opens its store page. The screens show and hide
/// it; it appears only once a banner is loaded (a screen that asked earlier gets it when it loads)
/// and reports one impression per showing. The reel and the button's pulse run on unscaled time.
/// </summary>
public sealed class CrossPromoView : Component, ICrossPromoView
{
    [Exposed] private string _placement = "";
    [Exposed] private Text? _headerCopy = null;
    [Exposed] private Text? _footerCopy = null;
    [Exposed] private Text? _ctaButtonCopy = null;
    [Exposed] private Image? _videoOutput = null;
    [Exposed] private Button? _ctaButton = null;
    [Exposed] private GameObject? _container = null;

    [NonSerialized] private CrossPromoController? _controller;
    [NonSerialized] private CrossPromoBanner? _currentPromoBanner;
    [NonSerialized] private readonly CrossPromoReel _videoPlayer = new();
    [NonSerialized] private bool _wanted;
    [NonSerialized] private bool _shown;

    public string Placement { get => _placement; set => _placement = value ?? ""; }
    public CrossPromoBanner? CurrentBanner => _currentPromoBanner;
    public CrossPromoController? Controller => _controller;
    /// <summary>Whether the panel is on screen.</summary>
    public bool IsShown => _shown;
    public CrossPromoReel Reel => _videoPlayer;

    protected override void Awake()
    {
        _ctaButton?.onClick.AddListener(OnBannerClicked);
        Hide();
    }

    protected override void OnDestroy()
    {
        World.Tweens.Kill(this);
        _controller?.Detach(this);
        _controller = null;
    }

    /// <summary>Binds the panel to its controller, which starts loading the banners.</summary>
    public void Construct(CrossPromoController controller)
    {
        _controller = controller;
        controller.Bind(this);
    }

    /// <summary>Puts the panel up (once a banner is there) and reports the impression.</summary>
    public void Show()
    {
        _wanted = true;
        if (_currentPromoBanner == null || _shown) return;
        _shown = true;
        if (_container != null) _container.SetActive(true);
        _videoPlayer.Play();
        ShowFrame();
        StartPulse();
        _controller?.OnBannerShown(_currentPromoBanner);
    }

    public void Hide()
    {
        _wanted = false;
        TakeDown();
    }

    public void LoadBanner(CrossPromoBanner banner)
    {
        bool wanted = _wanted;
        TakeDown();
        _videoPlayer.Stop();
        if (_headerCopy != null) _headerCopy.text = banner.Header;
        if (_footerCopy != null) _footerCopy.text = banner.Footer;
        if (_ctaButtonCopy != null) _ctaButtonCopy.text = banner.PlayButton;
        _currentPromoBanner = banner;
        if (!_videoPlayer.Prepare(banner.BannerUrl, out var error)) _controller?.OnError(error);
        if (wanted) Show();
    }

    public void OnBannerClicked()
    {
        if (_currentPromoBanner != null && _shown) _controller?.OnBannerClicked(_currentPromoBanner);
    }

    protected override void Update()
    {
        if (_shown && _videoPlayer.Advance(World.Time.UnscaledDeltaTime)) ShowFrame();
    }

    private void ShowFrame()
    {
        if (_videoOutput != null) _videoOutput.sprite = _videoPlayer.CurrentFrame;
    }

    private void TakeDown()
    {
        _shown = false;
        _videoPlayer.Stop();
        World.Tweens.Kill(this);
        if (_container != null) _container.SetActive(false);
    }

    private void StartPulse()
    {
        if (_ctaButton == null) return;
        var rt = _ctaButton.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.Scale = System.Numerics.Vector2.One;
        rt.TweenScale(1.06f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(TweenUpdate.Unscaled).SetId(this);
    }
}
