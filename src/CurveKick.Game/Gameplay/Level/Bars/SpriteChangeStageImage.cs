using CurveKick.Engine.Ui;

namespace CurveKick.Game.Gameplay;

/// <summary>A mark that swaps its picture: the empty one or the full one (no half state).</summary>
public sealed class SpriteChangeStageImage : BaseStageImage
{
    public Image? filledImage;
    public string? fullSprite;
    public string? emptySprite;

    public bool IsFull => filledImage != null && filledImage.sprite == fullSprite;

    public override void Fill()
    {
        if (filledImage != null) filledImage.sprite = fullSprite;
    }

    public override void HalfFill() { }

    public override void Reset()
    {
        if (filledImage != null) filledImage.sprite = emptySprite;
    }
}
