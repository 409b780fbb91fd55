namespace CurveKick.Game.Services.Analytics.Delivery;

/// <summary>
/// The analytics collector's address: an http(s) address of an OTLP/HTTP receiver, either its base
/// ("http://host:4318") or its logs path ("http://host:4318/v1/logs"). Addresses with a user name or
/// password are refused: they would sit in the settings and the log in clear.
/// </summary>
public static class CollectorAddress
{
    public const string LogsPath = "v1/logs";

    /// <summary>The logs address for <paramref name="text"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static Uri? TryParse(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text)) { error = "no address given"; return null; }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            error = $"'{text}' is not an http:// or https:// address";
            return null;
        }
        if (uri.UserInfo.Length > 0) { error = "the address may not carry a user name or password"; return null; }
        if (uri.Fragment.Length > 0) { error = "the address may not carry a #fragment"; return null; }
        var path = uri.AbsolutePath;
        if (path.EndsWith("/" + LogsPath, StringComparison.Ordinal)) return uri;
        var builder = new UriBuilder(uri) { Path = path.TrimEnd('/') + "/" + LogsPath };
        return builder.Uri;
    }

    /// <summary>The address as the log may show it: scheme, host and port only.</summary>
    public static string ForLog(Uri address) => address.GetLeftPart(UriPartial.Authority);
}
