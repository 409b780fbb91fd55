namespace CurveKick.Game.CrossPromo.Data;

/// <summary>One promoted app as the panel shows it, resolved for the player's segment.</summary>
public sealed record CrossPromoBanner(string PackageName, float Weight, string Header, string Footer, string PlayButton, string StoreUrl, string BannerUrl);
