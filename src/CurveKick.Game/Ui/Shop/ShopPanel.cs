using CurveKick.Engine.Ui;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Ui.Shop;

/// <summary>One page of the shop window: the cells of one tab, at most <see cref="maxElementsCount"/> of them.</summary>
public sealed class ShopPanel : Component
{
    /// <summary>Content path of the cell template.</summary>
    public string elementPrefab = "ui/shop/cell";
    public Transform? elementsParentTransform;
    public ZeltoShopCategory category;
    public int maxElementsCount = 9;

    [NonSerialized] private readonly List<ShopListElement> elements = new();
    [NonSerialized] private readonly List<string> itemIds = new();

    public ZeltoShopCategory Category => category;
    public IReadOnlyList<ShopListElement> Elements => elements;
    public IReadOnlyList<string> ItemIds => itemIds;

    public void Initialize(ZeltoShopCategory category)
    {
        this.category = category;
        elements.Clear();
        itemIds.Clear();
    }

    /// <summary>Adds a cell for <paramref name="item"/>; false when the page is full.</summary>
    public bool TryAddElement(IShopItem item)
    {
        if (elements.Count >= maxElementsCount) return false;
        var copy = World.Resources.Instantiate(elementPrefab, elementsParentTransform ?? Transform);
        var cell = copy.GetComponent<ShopListElement>() ?? throw new InvalidDataException($"{elementPrefab} has no ShopListElement on its root.");
        elements.Add(cell);
        itemIds.Add(item.InventoryId);
        return true;
    }
}
