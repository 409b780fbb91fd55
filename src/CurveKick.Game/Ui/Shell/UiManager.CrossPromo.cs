using CurveKick.Game.CrossPromo;

namespace CurveKick.Game.Ui.Shell;

/// <summary>The cross-promotion panel, shown by the dead and restart screens only.</summary>
public partial class UiManager
{
    [NonSerialized] private ICrossPromoPanel? crossPromoView;

    /// <summary>The panel the loss screens show; built on the first frame (a test may put its own).</summary>
    public ICrossPromoPanel? CrossPromoView { get => crossPromoView; set => crossPromoView = value; }

    // The panel with its controller and the world's one configuration repository behind it.
    private void BuildCrossPromo()
    {
        if (crossPromoView != null) return;
        try { crossPromoView = CrossPromoSetup.Create(World, CrossPromoSettings.Load(World).deadScreenPlacement, crossPromoTransform ?? Transform); }
        catch (Exception e) when (e is Engine.Resources.ContentException or FileNotFoundException or InvalidOperationException or InvalidDataException)
        {
            World.Log.Warning($"The cross-promotion panel cannot be shown: {e.Message}");
        }
    }

    /// <summary>Puts the panel up under <paramref name="placement"/> (the screen showing it).</summary>
    public void ShowCrossPromo(string? placement = null)
    {
        if (crossPromoView == null) return;
        if (!string.IsNullOrEmpty(placement)) crossPromoView.Placement = placement;
        crossPromoView.Show();
    }

    public void HideCrossPromo() => crossPromoView?.Hide();
}
