using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Missions;

/// <summary>
/// What the full prize road gives: an ordinary gift, or during the special event its skin (free)
/// with the moment the event ends.
/// </summary>
public readonly record struct MissionRewardInfo(bool isGift, IInventoryItem? item, ZeltoShopGoods.ZeltoShopGood? good, DateTime endDateTime);
