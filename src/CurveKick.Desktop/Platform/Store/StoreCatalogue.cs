using System.Globalization;
using System.Text;

namespace CurveKick.Desktop.Platform.Store;

/// <summary>One product the desktop store sells, with its price in each currency.</summary>
internal sealed class CatalogueProduct
{
    public string id = "";
    public string title = "";
    public string description = "";
    /// <summary>The price by currency code ("USD": 2.99).</summary>
    public Dictionary<string, decimal> prices = new();
}

/// <summary>A currency's sign and the number of digits after the decimal separator.</summary>
internal sealed class CatalogueCurrency
{
    public string symbol = "";
    public int digits = 2;
}

/// <summary>How a locale writes a price: its currency, where the sign goes ("{s}{n}", "{n} {s}"), its separators.</summary>
internal sealed class CatalogueLocale
{
    public string currency = "USD";
    public string pattern = "{s}{n}";
    public string @decimal = ".";
    public string group = ",";
}

/// <summary>
/// The desktop store's catalogue (content "store/catalogue"): its products with their prices by
/// currency, and the price formats of the locales it knows. A locale it does not know falls back to
/// one of the same language, then to <see cref="FALLBACK_LOCALE"/>.
/// </summary>
internal sealed class StoreCatalogue
{
    public const string CONTENT_PATH = "store/catalogue";
    public const string FALLBACK_LOCALE = "en-US";

    /// <summary>False: the store is closed (every start fails as "purchasing unavailable").</summary>
    public bool available = true;
    /// <summary>Seconds the store takes to start.</summary>
    public float startSeconds = 0.3f;
    public List<CatalogueProduct> products = new();
    public Dictionary<string, CatalogueCurrency> currencies = new();
    public Dictionary<string, CatalogueLocale> locales = new();

    public CatalogueProduct? Product(string id) => products.Find(p => p.id == id);

    /// <summary>What is wrong with the catalogue, if anything.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        if (!locales.ContainsKey(FALLBACK_LOCALE)) problems.Add($"locales: '{FALLBACK_LOCALE}' is missing (it is the fallback)");
        var fallbackCurrency = locales.TryGetValue(FALLBACK_LOCALE, out var f) ? f.currency : "";
        foreach (var (name, locale) in locales)
        {
            if (!currencies.ContainsKey(locale.currency)) problems.Add($"locales.{name}: no currency '{locale.currency}'");
            if (!locale.pattern.Contains("{n}")) problems.Add($"locales.{name}.pattern: has no {{n}}");
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < products.Count; i++)
        {
            var p = products[i];
            if (string.IsNullOrWhiteSpace(p.id) || !ids.Add(p.id)) problems.Add($"products[{i}]: needs an id of its own");
            if (fallbackCurrency.Length > 0 && !p.prices.ContainsKey(fallbackCurrency)) problems.Add($"products[{i}].prices: no {fallbackCurrency} price (the fallback's)");
            foreach (var (code, amount) in p.prices)
                if (amount < 0m) problems.Add($"products[{i}].prices.{code}: negative");
        }
        return problems;
    }

    /// <summary>The locale of the catalogue that serves <paramref name="locale"/> (e.g. "de-AT" → "de-DE" when only that is known).</summary>
    public (string Name, CatalogueLocale Format) LocaleFor(string locale)
    {
        if (locales.TryGetValue(locale, out var exact)) return (locale, exact);
        var language = locale.Split('-')[0];
        foreach (var (name, format) in locales)
            if (name.Split('-')[0].Equals(language, StringComparison.OrdinalIgnoreCase)) return (name, format);
        return locales.TryGetValue(FALLBACK_LOCALE, out var fallback) ? (FALLBACK_LOCALE, fallback) : (FALLBACK_LOCALE, new CatalogueLocale());
    }

    /// <summary>The product's price as a player of <paramref name="locale"/> reads it; empty when it has no price.</summary>
    public string PriceText(CatalogueProduct product, string locale)
    {
        var (_, format) = LocaleFor(locale);
        if (!product.prices.TryGetValue(format.currency, out var amount))
        {
            // No price in the locale's currency: the fallback's price in the fallback's format.
            format = LocaleFor(FALLBACK_LOCALE).Format;
            if (!product.prices.TryGetValue(format.currency, out amount)) return "";
        }
        var currency = currencies.TryGetValue(format.currency, out var c) ? c : new CatalogueCurrency { symbol = format.currency };
        return format.pattern.Replace("{n}", Number(amount, currency.digits, format)).Replace("{s}", currency.symbol);
    }

    private static string Number(decimal amount, int digits, CatalogueLocale format)
    {
        var text = Math.Round(amount, Math.Clamp(digits, 0, 4), MidpointRounding.AwayFromZero)
            .ToString("F" + Math.Clamp(digits, 0, 4), CultureInfo.InvariantCulture);
        var parts = text.Split('.');
        var whole = parts[0];
        var sb = new StringBuilder();
        for (int i = 0; i < whole.Length; i++)
        {
            if (i > 0 && (whole.Length - i) % 3 == 0) sb.Append(format.group);
            sb.Append(whole[i]);
        }
        if (parts.Length > 1) sb.Append(format.@decimal).Append(parts[1]);
        return sb.ToString();
    }

    /// <summary>
    /// The player's locale as "language-REGION", from the environment's locale variables
    /// (LC_ALL, LC_MONETARY, LANG: "de_DE.UTF-8" is "de-DE"); <see cref="FALLBACK_LOCALE"/> when none says.
    /// </summary>
    public static string PlayerLocale(Func<string, string?> environment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MONETARY", "LANG" })
        {
            var value = environment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            var tag = value.Split('.', '@')[0].Replace('_', '-');
            if (tag is "C" or "POSIX" || tag.Length < 2) continue;
            return tag;
        }
        return FALLBACK_LOCALE;
    }
}
