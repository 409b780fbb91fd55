using CurveKick.Engine.Ui;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Ui.Shell;

namespace CurveKick.Game.Ui.Shop;

/// <summary>
/// What the shop's reward popups share: the shop, open while the popup lives; a 3D preview of a
/// skin shown in a live image, gone when the popup hides; the items looked up afresh by id (the
/// shop rebuilds them on every change); and the skip button that comes up after a while.
/// </summary>
public abstract class ShopPopup : BasePopup
{
    [NonSerialized] private IShop? shop;
    [NonSerialized] private SkinWindowDrawer? preview;

    /// <summary>The shop, opened on first use and closed when the popup is destroyed.</summary>
    protected IShop Shop
    {
        get
        {
            if (shop != null) return shop;
            shop = ServiceLocator.Instance.Get<IShop>();
            shop.Open();
            return shop;
        }
    }

    protected SkinWindowDrawer? Preview => preview;

    /// <summary>Makes the preview stage and points <paramref name="image"/> at it.</summary>
    protected void CreatePreview(LiveImage? image, string prefab)
    {
        preview = SkinWindowDrawer.Create(World, prefab);
        if (image != null) image.source = preview.LiveSource;
    }

    protected void DestroyPreview()
    {
        if (preview != null && !preview.IsDestroyed) World.Destroy(preview.GameObject);
        preview = null;
    }

    /// <summary>The shop's current item with this id.</summary>
    protected IShopItem? FindItem(string id) => Shop.Find(id);

    /// <summary>After <paramref name="delay"/> the button takes taps and shows, its label fading in to <paramref name="alpha"/>.</summary>
    protected void RevealLater(Button? button, Text? label, float delay, float alpha, float fade)
    {
        if (button != null) button.Interactable = false;
        if (label != null) label.Alpha = 0f;
        World.Tweens.DelayedCall(delay, () =>
        {
            if (button == null || IsDestroyed) return;
            button.Interactable = true;
            button.GameObject.SetActive(true);
            label?.TweenFade(alpha, fade).SetId(this);
        }).SetId(this);
    }

    public override void Hide()
    {
        base.Hide();
        DestroyPreview();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        World.Tweens.Kill(this);
        shop?.Close();
        DestroyPreview();
    }
}
