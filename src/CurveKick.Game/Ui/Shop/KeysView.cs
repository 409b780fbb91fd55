using CurveKick.Engine.Ui;

namespace CurveKick.Game.Ui.Shop;

/// <summary>The key counter of the shop's key tab: one slot per key of a chest, filled for each key held.</summary>
public sealed class KeysView : Component
{
    public List<Image> _keys = new();
    public string AvailableKey = "icons/key";
    public string UnavailableKey = "icons/key_outline";
    public Color availableColor = Color.FromHex("#E0A452");
    public Color unavailableColor = Color.FromHex("#FFFFFF80");

    /// <summary>Slot i shows a key when i &lt; <paramref name="amount"/>, an empty slot otherwise.</summary>
    public void UpdateKeys(int amount)
    {
        for (int i = 0; i < _keys.Count; i++)
        {
            var k = _keys[i];
            if (k == null) continue;
            bool full = i < amount;
            k.sprite = full ? AvailableKey : UnavailableKey;
            k.color = full ? availableColor : unavailableColor;
        }
    }
}
