namespace CurveKick.Game.Ui.Shell;

/// <summary>The cross-promotion panel as the loss screens show it: up while they are, gone with them.</summary>
public interface ICrossPromoPanel
{
    /// <summary>The analytics placement its impressions and clicks are reported under.</summary>
    string Placement { get; set; }
    void Show();
    void Hide();
}
