/*
 * Buys and equips a human skin and a ball through the shop service, then checks the models on the
 * field against the catalogue. Worn reads what the actors wear now, and LookOf gives the template
 * name that an id should lead to. Two game worlds run one after the other over the same settings
 * store, which is the only thing carried between them, so the second shows what was saved.
 */
using CurveKick.Engine.Storage;
using CurveKick.Game.Actors.Humans;
using CurveKick.Game.Gameplay;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Actors;

namespace CurveKick.Game.Tests.Shop;

/// <summary>A skin taken in the shop is worn on the field at once and again after a restart.</summary>
public class FieldSkinTests
{
    /// <summary>
    /// Needs a built level with a player and a ball in it, so the tests run 30 frames before
    /// calling it.
    /// </summary>
    private static (string Human, string Ball) Worn(GameSceneWorld w)
    {
        var player = w.World.FindObjectOfType<Player>()!;
        return (player.CurrentHumanInfo!.GameObject.Name, w.Manager.Level!.Ball!.GameObject.Name);
    }

    private static string LookOf(GameSceneWorld w, string id) => ZeltoShopGoods.For(w.World, ZeltoShopGoods.DefaultPath).Find(id)!.SkinPrefab!.Name;

    [Fact]
    public void A_bought_skin_and_ball_are_worn_at_once_kept_after_a_restart_and_the_defenders_keep_their_kit()
    {
        var store = new MemorySettingsStore();
        using (var w = new GameSceneWorld(store: store))
        {
            w.World.Run(30);
            var profile = StatisticsManager.Instance.UserProfileModel;
            // Enough for both purchases; a refused one would stop the test at the Assert.True in
            // the loop.
            profile.UpdateWallet<CoinCurrency>(5000);
            var shop = ServiceLocator.Instance.Get<IShop>();
            shop.Open(); // as the shop window does
            foreach (var id in new[] { "skin_police", "ball_basket" })
            {
                var item = shop.Find(id)!;
                // Stays false unless the callback reports success, so a callback that is never
                // called fails too.
                bool bought = false;
                shop.Purchase(item, ok => bought = ok, false);
                Assert.True(bought, item.InventoryId);
                // Buying and wearing are separate steps: the purchase is followed by Equip, which
                // makes the item the current one.
                ShopPurchases.Equip(profile, item);
            }
            w.World.Run(2);
            var worn = Worn(w);
            Assert.Equal(LookOf(w, profile.CurrentSkinId), worn.Human);
            Assert.Equal(LookOf(w, profile.CurrentBallSkinId), worn.Ball);
            // Pins the ids themselves; the two checks above would also hold if the old skin and
            // ball were still current and worn.
            Assert.Equal(("skin_police", "ball_basket"), (profile.CurrentSkinId, profile.CurrentBallSkinId));
            // The defenders take the new look too, in their own kit.
            foreach (var enemy in w.World.AllObjects.Select(o => o.GetComponent<Enemy>()).OfType<Enemy>())
            {
                // Same model as the player, but not the player's kit: the two are told apart by
                // WearsPlayerKit.
                Assert.Equal(worn.Human, enemy.CurrentHumanInfo!.GameObject.Name);
                Assert.False(enemy.CurrentHumanInfo.skinnedMeshRenderer!.WearsPlayerKit);
            }
        }
        // The first world is disposed by now, so the skins can only come from the store.
        using (var again = new GameSceneWorld(store: store))
        {
            again.World.Run(30);
            var profile = StatisticsManager.Instance.UserProfileModel;
            Assert.Equal(("skin_police", "ball_basket"), (profile.CurrentSkinId, profile.CurrentBallSkinId));
            // The saved ids are not enough: the field must show them without a new visit to the
            // shop.
            Assert.Equal((LookOf(again, profile.CurrentSkinId), LookOf(again, profile.CurrentBallSkinId)), Worn(again));
        }
    }
}
