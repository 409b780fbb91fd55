namespace CurveKick.Game.Services;

/// <summary>
/// What the splash shows (content "splash/splash"): a two-colour backdrop, the ball emblem, the
/// game's name and line, and the progress bar. It is drawn by the host straight away, before the
/// interface's atlas exists, so it holds plain colours and sizes in fractions of the picture.
/// </summary>
public sealed class SplashPicture : Component
{
    public Color top = Color.FromHex("#3E8FE8");
    public Color bottom = Color.FromHex("#1B4FA0");
    public string title = "CurveKick";
    public Color titleColor = Color.White;
    /// <summary>The line under the name (shown as written: the splash comes before the translations).</summary>
    public string tagline = "";
    public Color taglineColor = Color.FromHex("#FFF3C4");
    /// <summary>Height of the name, as a share of the picture's height.</summary>
    public float titleSize = 0.075f;
    /// <summary>Where the emblem's centre sits, as a share of the picture's height from the top.</summary>
    public float emblemY = 0.36f;
    /// <summary>The emblem's radius, as a share of the picture's width.</summary>
    public float emblemRadius = 0.2f;
    public Color emblemColor = Color.White;
    public Color emblemMarks = Color.FromHex("#1F2733");
    public Color glow = Color.FromHex("#FFFFFF33");
    /// <summary>The bar's width, as a share of the picture's width, and its place from the top.</summary>
    public float barWidth = 0.6f;
    public float barY = 0.82f;
    public float barHeight = 0.014f;
    public Color barBack = Color.FromHex("#0E162466");
    public Color barFill = Color.FromHex("#FFC83D");
}
