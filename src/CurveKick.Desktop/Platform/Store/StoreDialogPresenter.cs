using CurveKick.Engine;

namespace CurveKick.Desktop.Platform.Store;

/// <summary>Puts the store's confirmation dialog on the screen while a purchase waits for the player.</summary>
internal sealed class StoreDialogPresenter : Component
{
    public DesktopStore? Store { get; init; }

    private StoreDialog? _dialog;

    /// <summary>The dialog on the screen now, if any.</summary>
    public StoreDialog? Dialog => _dialog is { IsDestroyed: false } d ? d : null;

    protected override void Update()
    {
        var pending = Store?.Pending;
        if (_dialog != null && (_dialog.IsDestroyed || !ReferenceEquals(_dialog.Request, pending)))
        {
            if (!_dialog.IsDestroyed) World.Destroy(_dialog.GameObject);
            _dialog = null;
        }
        if (pending == null || _dialog != null || Store == null) return;
        try
        {
            _dialog = World.Resources.Instantiate(StoreDialog.TEMPLATE, Transform).GetComponent<StoreDialog>();
            _dialog?.Show(Store, pending);
        }
        catch (Exception e) when (e is Engine.Resources.ContentException or FileNotFoundException or InvalidDataException)
        {
            // Without its dialog the player cannot agree: the purchase does not happen.
            World.Log.Error($"Store: the confirmation dialog cannot be shown ({e.Message}); the purchase is cancelled.");
            Store.Cancel();
        }
    }
}
