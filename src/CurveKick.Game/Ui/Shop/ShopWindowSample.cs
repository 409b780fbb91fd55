namespace CurveKick.Game.Ui.Shop;

/// <summary>Opens the shop window it holds when the review sample starts ("--ui-sample shop").</summary>
public sealed class ShopWindowSample : Component
{
    public ShopWindow? window;
    public bool isHumanShop = true;

    protected override void Start() => window?.Show(new ShopWindowInfo { isHumanShop = isHumanShop });
}
