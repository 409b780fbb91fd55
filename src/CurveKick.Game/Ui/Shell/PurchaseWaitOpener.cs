using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// Opens the wait popup when a purchase starts in a game that has no popup manager (the popup
/// manager opens it itself); the popup closes itself when the purchase ends.
/// </summary>
public sealed class PurchaseWaitOpener : Component
{
    protected override void Awake() => IAPManager.OnIAPPurchaseStarted += HandleStarted;

    protected override void OnDestroy() => IAPManager.OnIAPPurchaseStarted -= HandleStarted;

    private void HandleStarted(IAPType type)
    {
        if (PopupManager.Of(World) == null) WaitPopup.Show(World);
    }
}
