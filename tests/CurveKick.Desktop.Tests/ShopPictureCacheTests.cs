/*
 * Checks that shop pictures are kept on disk between starts and drawn again only when their
 * content changes or the cache file is damaged. Start plays the part of one launch: it prepares
 * the cache over the shared content and data folders with a fresh counting drawer, whose list
 * shows which goods had to be drawn. Calling it repeatedly within a test is what exercises the
 * cache.
 */
using CurveKick.Desktop.Shop;
using CurveKick.Game.Shop.ZeltoShop;
using CurveKick.Game.Tests;

namespace CurveKick.Desktop.Tests;

public sealed class ShopPictureCacheTests : IDisposable
{
    private readonly DamagedContent _content = new(null);
    /// <summary>
    /// xUnit makes a new instance for each test, so the launches within one test share this folder
    /// while separate tests do not.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ck-pictures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _content.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, true);
    }

    /// <summary>Draws a flat picture whose colour is the good's index in the order drawn.</summary>
    private sealed class CountingDrawer : IShopPictureDrawer
    {
        public readonly List<string> Drawn = new();
        public byte[]? Draw(ZeltoShopGoods.ZeltoShopGood good)
        {
            Drawn.Add(good.InventoryId);
            var pixels = new byte[ShopPictureCache.Size * ShopPictureCache.Size * 4];
            // The count is taken after the add, so the first picture is filled with 1, and the 66
            // goods fit in a byte.
            Array.Fill(pixels, (byte)Drawn.Count);
            return pixels;
        }
        public void Dispose() { }
    }

    private (ShopPictureCache Cache, List<string> Drawn) Start()
    {
        using var world = new World(new WorldOptions { Seed = 1, ContentRoot = _content.Root });
        var drawer = new CountingDrawer();
        var cache = ShopPictureCache.Prepare(world, ZeltoShopGoods.For(world), _data, () => drawer);
        return (cache, drawer.Drawn);
    }

    [Fact]
    public void Pictures_are_drawn_once_and_a_changed_skin_alone_is_drawn_again()
    {
        var (first, drawn) = Start();
        Assert.Equal(66, drawn.Count);
        Assert.Equal(66, first.Count);
        Assert.True(File.Exists(Path.Combine(_data, ShopPictureCache.FileName)));

        var (second, again) = Start();
        Assert.Empty(again);
        Assert.Equal(66, second.FromCache);

        var pirate = Path.Combine(_content.Root, "humans/skins/pirate.json");
        File.WriteAllText(pirate, File.ReadAllText(pirate).Replace("#C68642", "#B07A3A"));
        var ball = Path.Combine(_content.Root, "templates/balls/candy_ball.json");
        File.WriteAllText(ball, File.ReadAllText(ball).Replace("#E0283A", "#2A8BE0"));
        var (_, changed) = Start();
        // Only the two edited files' goods are redrawn, in the shop's order, and the other 64
        // still come from the cache.
        Assert.Equal(new[] { "skin_pirate", "ball_candy" }, changed);
    }

    [Fact]
    public void A_cut_cache_file_is_drawn_again_without_a_fault()
    {
        Start();
        var file = Path.Combine(_data, ShopPictureCache.FileName);
        var bytes = File.ReadAllBytes(file);
        // Keeping a third of the bytes leaves a file that begins properly and breaks off. All 66
        // pictures are then drawn again, and the equal length below shows the file was written
        // back whole.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 3)]);
        var (cache, drawn) = Start();
        Assert.Equal(66, drawn.Count);
        Assert.Equal(66, cache.Count);
        Assert.Equal(bytes.Length, new FileInfo(file).Length);
    }
}
