/*
 * Gives each service's settings several deliberate faults and compares the whole list that
 * Problems returns. The lists are compared exactly, so the wording, the order and the absence of
 * further complaints all count. Each entry starts with the path of the field at fault, with list
 * positions counted from 0.
 */
using CurveKick.Desktop.Platform.Adverts;
using CurveKick.Desktop.Platform.RemoteConfig;
using CurveKick.Desktop.Platform.Store;
using CurveKick.Game.Services.Purchases;

namespace CurveKick.Game.Tests.Services;

/// <summary>The services' content says what is wrong with it, so --check-content and the start can report it.</summary>
public sealed class ServiceContentTests
{
    [Fact]
    public void EachSettingsFileNamesItsFaults()
    {
        var adverts = new HouseAdSettings
        {
            rewarded = new HouseAdFill { fillRate = 1.5f },
            interstitialSeconds = 2f, interstitialCloseAfterSeconds = 3f,
            creatives = { new HouseCreative { id = "a", title = "A", top = "blue", icon = "icons/none" } },
        };
        // The function passed in answers whether a sprite exists, so no real sprites are needed;
        // here only 'icons/none' is missing.
        Assert.Equal(new[]
        {
            "rewarded.fillRate: 1.5 is not a share from 0 to 1",
            "interstitialCloseAfterSeconds: must be from 0 to interstitialSeconds",
            "creatives[0].top: 'blue' is not a colour (#RRGGBB or #RRGGBBAA)",
            "creatives[0].icon: no sprite 'icons/none'",
        }, adverts.Problems(id => id != "icons/none"));

        // de-DE names a currency that is not listed, and its pattern lacks the {n} for the amount.
        // The first product has no dollar price to fall back on, and the second repeats its id.
        var catalogue = new StoreCatalogue
        {
            locales = { ["en-US"] = new CatalogueLocale(), ["de-DE"] = new CatalogueLocale { currency = "EUR", pattern = "{s}" } },
            currencies = { ["USD"] = new CatalogueCurrency() },
            products = { new CatalogueProduct { id = "x", prices = { ["EUR"] = 1m } }, new CatalogueProduct { id = "x", prices = { ["USD"] = -1m } } },
        };
        Assert.Equal(new[]
        {
            "locales.de-DE: no currency 'EUR'", "locales.de-DE.pattern: has no {n}",
            "products[0].prices: no USD price (the fallback's)", "products[1]: needs an id of its own", "products[1].prices.USD: negative",
        }, catalogue.Problems());

        Assert.Equal(new[] { "address: only http and https addresses are fetched, not ftp", "maxBytes: must be at least 256" },
            new RemoteConfigSettings { address = "ftp://x/c.json", maxBytes = 10 }.Problems());

        var purchases = new PurchaseSettings { products = { new ProductInfo { iapType = IAPType.NoADS, androidId = "a" }, new ProductInfo { iapType = IAPType.NoADS, androidId = "a" } } };
        // Of two equal ids only the later one is reported, and a purchase type without a product
        // is a fault too.
        Assert.Equal(new[] { "products: none of type NoADSOffer", "products[1].androidId: needs an id of its own" }, purchases.Problems());
    }
}
