using System.Numerics;
using CurveKick.Engine.Ui;

namespace CurveKick.Game.Actors;

/// <summary>A caption over the game: placed on its canvas, shown and hidden. The base shows and hides nothing.</summary>
public class BaseAnnouncer : Component
{
    public RectTransform? mainRect;

    /// <summary>Puts the caption at <paramref name="screenPosition"/> (its anchored position, canvas units).</summary>
    public virtual void Initialize(Vector2 screenPosition)
    {
        mainRect = GetComponent<RectTransform>();
        if (mainRect != null) mainRect.AnchoredPosition = screenPosition;
    }

    public virtual void Show(bool isImmediately) { }

    public virtual void Hide(bool isImmediately) { }
}
