namespace CurveKick.Game.Ui.Shell;

/// <summary>
/// The pages and the address the interface opens (content "services/links"): the maker's privacy
/// and terms pages, the game's store page (rate us) and the support e-mail (delete my data).
/// </summary>
public sealed class LinkSettings
{
    public const string PATH = "services/links";

    private static readonly WorldLocal<LinkSettings> loaded = new(Load);

    /// <summary>The maker's site; the privacy and terms pages are below it.</summary>
    public string host { get; set; } = "https://curvekick.example.org";
    public string privacyPath { get; set; } = "/privacy-policy/";
    public string termsPath { get; set; } = "/terms-of-service/";
    /// <summary>The game's page in the store (opened after a rating of 4 or 5 stars).</summary>
    public string storePage { get; set; } = "https://curvekick.example.org/store";
    public string supportEmail { get; set; } = "support@curvekick.example.org";

    public string PrivacyUrl => host.TrimEnd('/') + privacyPath;
    public string TermsUrl => host.TrimEnd('/') + termsPath;

    public static LinkSettings For(World world) => loaded.Of(world)!;

    private static LinkSettings Load(World world)
    {
        if (!world.Resources.Exists(PATH + ".json")) return new LinkSettings();
        try { return world.Resources.LoadJson<LinkSettings>(PATH); }
        catch (Engine.Resources.ContentException e)
        {
            world.Log.Error($"{e.Message}; its defaults are used.");
            return new LinkSettings();
        }
    }
}
