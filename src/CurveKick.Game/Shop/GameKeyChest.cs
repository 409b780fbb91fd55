using CurveKick.Engine.Storage;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;
using static CurveKick.Game.Services.Analytics.AnalyticsKeys;

namespace CurveKick.Game.Shop;

/// <summary>
/// The rules of one key chest, without its pictures: nine covered rewards (coins, sometimes a
/// locked key skin), one opened per key, three keys a chest and two refills for an advert.
///
/// The three keys that opened the chest are taken from the wallet when it starts: from then on the
/// chest counts them. The reward a cell gives is drawn when it is opened: the skin cannot come out
/// of the first four cells by chance (unless this chest's counter says a skin is due), and it comes
/// out of the third cell of a player's first chest, or of the last cell of each set of keys in a
/// chest whose counter is due, if it is still in the chest.
/// </summary>
public sealed class GameKeyChest
{
    public const string IS_FIRST_KEY_REWARD = "is_first_key_reward";
    public const string NOT_CHEAT_CHESTS_COUNT = "not_cheat_chests";
    public const int CELLS = 9;
    public const int KEYS = 3;

    private readonly IShop _shop;
    private readonly IUserProfileModel _profile;
    private readonly GameKeyReward _reward;
    private readonly GameRandom _random;
    private readonly ISettingsStore _store;
    private readonly List<RewardInfo> allRewards = new();
    private readonly RewardInfo?[] _opened = new RewardInfo?[CELLS];
    private readonly RewardInfo?[] _shown = new RewardInfo?[CELLS];

    /// <summary>Chests with this counter value let the skin out of any cell.</summary>
    public int countForCheatChest = 2;
    private int keysCount = KEYS;

    public GameKeyChest(IShop shop, IUserProfileModel profile, GameKeyReward reward, GameRandom random, ISettingsStore store)
    {
        _shop = shop ?? throw new ArgumentNullException(nameof(shop));
        _profile = profile ?? throw new ArgumentNullException(nameof(profile));
        _reward = reward ?? throw new ArgumentNullException(nameof(reward));
        _random = random ?? throw new ArgumentNullException(nameof(random));
        _store = store ?? throw new ArgumentNullException(nameof(store));
    }

    /// <summary>True while the player has never been given a skin by a chest's rule.</summary>
    public bool IsFirstKeyReward
    {
        get => _store.GetInt(IS_FIRST_KEY_REWARD, 1) == 1;
        set => _store.SetInt(IS_FIRST_KEY_REWARD, value ? 1 : 0);
    }

    /// <summary>Closed chests, counting 1, 2, 0, 1, 2, 0, …</summary>
    public int NotCheatChestsCount
    {
        get => Math.Clamp(_store.GetInt(NOT_CHEAT_CHESTS_COUNT, 0), 0, countForCheatChest);
        set => _store.SetInt(NOT_CHEAT_CHESTS_COUNT, value);
    }

    /// <summary>Keys left in this chest.</summary>
    public int KeysCount => keysCount;
    /// <summary>The rewards not yet handed out.</summary>
    public IReadOnlyList<RewardInfo> Rewards => allRewards;
    /// <summary>Cells not yet opened.</summary>
    public int UnopenedCount { get { int n = 0; foreach (var r in _opened) if (r == null) n++; return n; } }
    public bool IsOpened(int cell) => _opened[cell] != null;
    /// <summary>What an opened cell gave.</summary>
    public RewardInfo? OpenedReward(int cell) => _opened[cell];
    /// <summary>What a cell showed when the rewards were dealt (for display only).</summary>
    public RewardInfo? ShownReward(int cell) => _shown[cell];
    /// <summary>The skin still in the chest, if any.</summary>
    public RewardInfo? Skin { get { foreach (var r in allRewards) if (r.isSkin) return r; return null; } }
    /// <summary>The more-keys offer stands: no keys left and rewards remaining.</summary>
    public bool CanRefill => keysCount == 0 && allRewards.Count > 0;
    /// <summary>The next refill is the first of this chest (more than four cells closed).</summary>
    public bool IsFirstRefill => UnopenedCount > 4;

    /// <summary>Takes the three keys from the wallet into the chest and makes its nine rewards.</summary>
    public void Begin()
    {
        _profile.ResetWallet<KeyCurrency>();
        keysCount = KEYS;
        Array.Clear(_opened);
        GenerateRewards();
        Deal();
    }

    /// <summary>The nine rewards: a locked key skin first when the chest holds one, then coins.</summary>
    public void GenerateRewards()
    {
        allRewards.Clear();
        float r1 = _random.Value, r2 = _random.Value;
        var kind = r1 < _reward.humanChance ? InventoryType.Human : InventoryType.Ball;
        var candidates = ShopPurchases.LockedOf(_shop, ZeltoShopCategory.BuyWithKeys, kind);
        if (candidates.Count > 0)
        {
            var item = candidates[_random.Range(0, candidates.Count)];
            if (r2 < _reward.skinChance || IsFirstKeyReward) allRewards.Add(RewardInfo.Skin(item));
        }
        while (allRewards.Count < CELLS) allRewards.Add(RewardInfo.Coins(CoinReward()));
    }

    /// <summary>A coin amount: begin + step × k, k uniform over the steps of the range.</summary>
    public int CoinReward()
    {
        int n = _reward.step > 0f ? (int)((_reward.endCoinsValue - _reward.beginCoinsValue) / _reward.step) + 1 : 1;
        int k = _random.Range(0, Math.Max(1, n));
        return (int)(_reward.beginCoinsValue + _reward.step * k);
    }

    /// <summary>Gives each cell one of the rewards for display, in a random order.</summary>
    public void Deal()
    {
        Array.Clear(_shown);
        var cells = new List<int>(CELLS);
        for (int i = 0; i < CELLS; i++) cells.Add(i);
        for (int i = 0; i < allRewards.Count && cells.Count > 0; i++)
        {
            int pick = _random.Range(0, cells.Count);
            _shown[cells[pick]] = allRewards[i];
            cells.RemoveAt(pick);
        }
    }

    /// <summary>
    /// Opens a cell with a key: draws its reward, hands a skin over (worn at once) and returns it;
    /// coins are the caller's to fly into the wallet. Null when no key is left or the cell is open.
    /// </summary>
    public RewardInfo? Open(int cell)
    {
        if (keysCount == 0 || (uint)cell >= CELLS || _opened[cell] != null || allRewards.Count == 0) return null;
        var candidates = new List<RewardInfo>(allRewards);
        var skin = Skin;
        if (NotCheatChestsCount != countForCheatChest && UnopenedCount > 5 && skin != null) candidates.Remove(skin);
        var reward = candidates[_random.Range(0, candidates.Count)];
        if (keysCount == 1 && skin != null && (IsFirstKeyReward || NotCheatChestsCount >= countForCheatChest))
        {
            IsFirstKeyReward = false;
            reward = skin;
        }
        _opened[cell] = reward;
        allRewards.Remove(reward);
        if (reward.isSkin && reward.shopItem is { } item)
        {
            _shop.Purchase(item, null, false);
            if (ShopPurchases.Equip(_profile, item)) ShopPurchases.LogBuy(item, Message.CURRENCY_TYPE_KEY, Message.PLACEMENT_CHEAST_SCREEN);
        }
        keysCount--;
        return reward;
    }

    /// <summary>Three more keys (after the advert of the more-keys offer).</summary>
    public void Refill()
    {
        if (!CanRefill) return;
        keysCount = KEYS;
    }

    /// <summary>The chest is closed with its next button: the counter moves on.</summary>
    public void Close()
    {
        int next = NotCheatChestsCount + 1;
        NotCheatChestsCount = next > countForCheatChest ? 0 : next;
    }
}
