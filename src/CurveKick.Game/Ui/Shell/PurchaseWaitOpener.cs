using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Opens the wait popup when a purchase starts (it closes itself when the purchase ends). The
/// popup manager takes this over when it exists: it opens its popups itself.
/// </summary>
public sealed class PurchaseWaitOpener : Component
{
    protected override void Awake() => IAPManager.OnIAPPurchaseStarted += HandleStarted;

    protected override void OnDestroy() => IAPManager.OnIAPPurchaseStarted -= HandleStarted;

    private void HandleStarted(IAPType type) => WaitPopup.Show(World);
}
