/*
 * Holds a profile in memory as three separately replaceable parts, so that a save can swap in new
 * data or inventory and keep the rest. The constructors store the references they are given
 * without checks, so lists passed to the inventory stay shared with the caller.
 */
using System.Text;

namespace CurveKick.Game.Profile;

/// <summary>The profile record with its three parts.</summary>
public sealed class ZeltoUserProfile : IUserProfile
{
    public ZeltoUserProfile(IUserData data, IUserInventory inventory, IUserStats stats)
    {
        Data = data;
        Inventory = inventory;
        Stats = stats;
    }

    public IUserData Data { get; set; }
    public IUserStats Stats { get; set; }
    public IUserInventory Inventory { get; set; }

    public override string ToString()
    {
        var inventory = new StringBuilder();
        // A comma follows each entry, the last included: two currencies and one item print as
        // three entries and end in a comma.
        foreach (var c in Inventory.Currencies) inventory.Append(c).Append(',');
        foreach (var i in Inventory.Items) inventory.Append(i.InventoryId).Append(',');
        return $"SkinId: {Data.SkinId}, Inventory: {inventory}, BallId: {Data.BallId}";
    }

    public sealed class UserData : IUserData
    {
        public string Name { get; set; } = "";
        public string SkinId { get; set; } = "";
        public string BallId { get; set; } = "";
    }

    public sealed class UserInventory : IUserInventory
    {
        public UserInventory(List<ICurrency> currencies, List<IInventoryItem> items)
        {
            Currencies = currencies;
            Items = items;
        }

        public List<ICurrency> Currencies { get; set; }
        public List<IInventoryItem> Items { get; set; }
    }

    public sealed class UserStats : IUserStats
    {
        public long TotalScore { get; set; }
    }
}
