/*
 * Advances the mission by the size of each coin gain that the player's wallet reports.
 */
using CurveKick.Game.Profile;

namespace CurveKick.Game.Missions;

/// <summary>Collect N coins: every coin won, from any source, counts.</summary>
public sealed class CollectNCoinsMission : BaseMission
{
    private IUserProfileModel? model;

    protected override void Start()
    {
        // Without a statistics manager at this moment the mission never subscribes, and model
        // stays null, which OnDestroy allows for.
        if (!StatisticsManager.HasInstance) return;
        model = StatisticsManager.Instance.UserProfileModel;
        model.OnWalletUpdated += HandleWalletUpdated;
    }

    protected override void OnDestroy()
    {
        if (model != null) model.OnWalletUpdated -= HandleWalletUpdated;
        model = null;
    }

    private void HandleWalletUpdated(ICurrency currency, float difference)
    {
        // Spending arrives as a negative difference and takes no progress away.
        if (currency is not CoinCurrency || difference <= 0f) return;
        World.Log.Debug($"collect-coins mission: {currency.GetType().Name} {currency.Amount} + {difference}");
        Advance(difference);
    }
}
