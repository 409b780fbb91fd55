using CurveKick.Game.Actors;
using CurveKick.Game.Profile;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Game.Gameplay;

/// <summary>
/// The content asset (on the root of the template "templates/level/content"): the catalogue of
/// goods, through which the templates of the selected human and ball skins are found, and the
/// decoration templates. Templates are named by content path (see <see cref="HumanTemplates.Load"/>).
/// </summary>
public sealed class Conten : Component
{
    public const string DefaultPath = "templates/level/content";
    public const string ArrowPath = "templates/level/arrow";

    /// <summary>When set, every human uses the model at <see cref="humanTestInfo"/>.</summary>
    public bool isHumanTest;
    public string humanTestInfo = "";
    /// <summary>When set, the ball uses the template at <see cref="testBallPrefab"/>.</summary>
    public bool isBallTest;
    public string testBallPrefab = "";
    /// <summary>Content path of the catalogue.</summary>
    public string zeltoShopGoods = ZeltoShopGoods.DefaultPath;
    public string flamingoPrefab = HumanTemplates.FlamingoPath;
    public string christmasHatPrefab = HumanTemplates.ChristmasHatPath;
    public string arrowPrefab = ArrowPath;
    public string emojiPrefab = "";

    private static readonly WorldLocal<Dictionary<string, ZeltoShopGoods>> Catalogues = new(static _ => new Dictionary<string, ZeltoShopGoods>());

    /// <summary>The catalogue, read once per world.</summary>
    public ZeltoShopGoods ZeltoShopGoods
    {
        get
        {
            var perWorld = Catalogues.Of(World)!;
            if (!perWorld.TryGetValue(zeltoShopGoods, out var c)) perWorld[zeltoShopGoods] = c = ZeltoShopGoods.Load(World, zeltoShopGoods);
            return c;
        }
    }

    public GameObject? FlamingoPrefab => Template(flamingoPrefab);
    public GameObject? ChristmasHatPrefab => Template(christmasHatPrefab);
    public GameObject? ArrowPrefab => Template(arrowPrefab);
    public GameObject? EmojiPrefab => Template(emojiPrefab);

    /// <summary>The marker the human-shoot challenge hangs over each human; none when the content names no arrow.</summary>
    /// <exception cref="InvalidDataException">The arrow template has no Arrow on its root.</exception>
    public Arrow? GetArrow()
    {
        var template = ArrowPrefab;
        if (template == null) return null;
        return template.GetComponent<Arrow>() ?? throw new InvalidDataException($"The arrow template '{arrowPrefab}' has no Arrow on its root.");
    }

    /// <summary>The model template of the profile's selected human skin; none (and an error in the log) when the catalogue has no such good.</summary>
    public HumanInfo? GetHuman()
    {
        if (isHumanTest) return Template(humanTestInfo)?.GetComponent<HumanInfo>();
        var good = ZeltoShopGoods.Find(CurrentHumanSkinId);
        var info = good?.SkinPrefab?.GetComponent<HumanInfo>();
        if (info == null) World.Log.Error("Not find human");
        return info;
    }

    /// <summary>The ball template of the profile's selected ball skin; none (and an error in the log) when the catalogue has no such good.</summary>
    public Ball? GetBall()
    {
        if (isBallTest) return Template(testBallPrefab)?.GetComponent<Ball>();
        var good = ZeltoShopGoods.Find(CurrentBallSkinId);
        var ball = good?.SkinPrefab?.GetComponent<Ball>();
        if (ball == null) World.Log.Error("Not find ball");
        return ball;
    }

    /// <summary>The default human of the catalogue, for a human whose selected skin is missing.</summary>
    public HumanInfo? GetDefaultHuman() =>
        ZeltoShopGoods.Find(PlayerSkinManager.DEFAULT_SKIN)?.SkinPrefab?.GetComponent<HumanInfo>();

    private GameObject? Template(string path) => HumanTemplates.For(World).Load(path);

    private static IUserProfileModel? Profile =>
        StatisticsManager.HasInstance && StatisticsManager.Instance.UserProfileModel is { IsBound: true } m ? m : null;

    private static string CurrentHumanSkinId => Profile?.CurrentSkinId ?? PlayerSkinManager.CurrentSkin;
    private static string CurrentBallSkinId => Profile?.CurrentBallSkinId ?? PlayerSkinManager.CurrentBallSkin;

    /// <summary>The level manager's content asset, or the bundled one when there is no level manager.</summary>
    public static Conten? Current(World world)
    {
        if (LevelManager.Of(world) is { IsDestroyed: false } manager) return manager.Content;
        return Default(world);
    }

    /// <summary>The bundled content asset.</summary>
    public static Conten Default(World world) => world.Resources.Load<Conten>(DefaultPath);
}
