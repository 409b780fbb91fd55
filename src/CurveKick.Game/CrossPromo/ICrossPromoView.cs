using CurveKick.Game.CrossPromo.Data;

namespace CurveKick.Game.CrossPromo;

/// <summary>What the controller needs of the panel.</summary>
public interface ICrossPromoView
{
    /// <summary>The analytics placement of this panel.</summary>
    string Placement { get; }
    void LoadBanner(CrossPromoBanner banner);
    void Hide();
}
