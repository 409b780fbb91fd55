using CurveKick.Engine.Ui;

namespace CurveKick.Game.Gameplay;

/// <summary>The bar of bonus levels: three balls, emptied from the last to the first as the shots are taken.</summary>
public sealed class BonusLevelStages : StagesBar
{
    public const int SHOTS = 3;

    public List<Image> ballsImage = new();
    public string? fullBall;
    public string? unfullBall;

    [NonSerialized] private int shotsCount = SHOTS;

    public int ShotsLeft => shotsCount;

    public override void Show()
    {
        base.Show();
        shotsCount = SHOTS;
        foreach (var image in ballsImage) if (image != null) image.sprite = fullBall;
    }

    protected override void Subscribe() => BonusStage.OnShot += HandleShot;

    protected override void Unsubscribe() => BonusStage.OnShot -= HandleShot;

    private void HandleShot()
    {
        if (shotsCount <= 0) return;
        shotsCount -= 1;
        if (shotsCount < ballsImage.Count && ballsImage[shotsCount] != null) ballsImage[shotsCount].sprite = unfullBall;
    }
}
