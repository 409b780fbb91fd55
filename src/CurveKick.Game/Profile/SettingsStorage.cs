using CurveKick.Game.Platform;

namespace CurveKick.Game.Profile;

/// <summary>
/// The profile in five settings keys: coins, keys, the two selected skins and the owned item ids.
/// Both operations finish their work before they return; the tasks they hand back are complete.
/// Only coin and key balances are kept (as whole numbers, truncated toward zero), the skins and the
/// item ids; the name, the other currencies and the stats are not.
/// </summary>
public sealed class SettingsStorage : IPersistentStorage<IUserProfile>
{
    public const string PLAYER_INVENTORY_ITEMS = "player_inventory_items";
    public const string PLAYER_NAME = "Player";
    private const char ItemSeparator = ',';

    public Task<IUserProfile> Read()
    {
        try
        {
            var data = new ZeltoUserProfile.UserData
            {
                Name = PLAYER_NAME,
                SkinId = PlayerSkinManager.CurrentSkin,
                BallId = PlayerSkinManager.CurrentBallSkin,
            };
            var currencies = new List<ICurrency>
            {
                new CoinCurrency { Amount = CoinManager.PlayerCoinsCount },
                new AdCurrency(),
                new KeyCurrency { Amount = GameKeyManager.CurrentKeysCount },
                new InstagramCurrency(),
                new ChallengeCurrency(),
            };
            var items = new List<IInventoryItem>();
            var stored = Settings.Store.GetString(PLAYER_INVENTORY_ITEMS, "");
            bool leading = true;
            foreach (var id in stored.Split(ItemSeparator))
            {
                // Only the empty entries before the first id are skipped, so "" gives no items.
                if (leading && id.Length == 0) continue;
                leading = false;
                items.Add(InventoryItem.FromStoredId(id));
            }
            IUserProfile profile = new ZeltoUserProfile(data, new ZeltoUserProfile.UserInventory(currencies, items),
                new ZeltoUserProfile.UserStats());
            return Task.FromResult(profile);
        }
        catch (Exception e)
        {
            return Task.FromException<IUserProfile>(e);
        }
    }

    public Task Write(IUserProfile obj)
    {
        try
        {
            var inventory = obj.Inventory;
            CoinManager.PlayerCoinsCount = (int)First<CoinCurrency>(inventory).Amount;
            GameKeyManager.CurrentKeysCount = (int)First<KeyCurrency>(inventory).Amount;
            PlayerSkinManager.CurrentSkin = obj.Data.SkinId;
            PlayerSkinManager.CurrentBallSkin = obj.Data.BallId;
            var ids = new string[inventory.Items.Count];
            for (int i = 0; i < ids.Length; i++) ids[i] = inventory.Items[i].InventoryId;
            Settings.Store.SetString(PLAYER_INVENTORY_ITEMS, string.Join(ItemSeparator, ids));
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    private static ICurrency First<T>(IUserInventory inventory) where T : ICurrency
    {
        foreach (var c in inventory.Currencies)
            if (c is T) return c;
        throw new InvalidOperationException($"The profile holds no {typeof(T).Name}; its balance cannot be stored.");
    }
}
