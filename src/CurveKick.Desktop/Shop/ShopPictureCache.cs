using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using CurveKick.Engine;
using CurveKick.Engine.Ui;
using CurveKick.Game.Shop;
using CurveKick.Game.Shop.ZeltoShop;

namespace CurveKick.Desktop.Shop;

/// <summary>Draws the picture of a good (straight-alpha RGBA, <see cref="ShopPictureCache.Size"/> square); null when it has no model.</summary>
internal interface IShopPictureDrawer : IDisposable
{
    byte[]? Draw(ZeltoShopGoods.ZeltoShopGood good);
}

/// <summary>
/// The pictures of the shop's goods, kept in the data folder in one file (cache/shop_pictures.bin):
/// raw RGBA pictures, each under a key made from the files its good's look is built from and the
/// way pictures are drawn. A changed skin has a new key and is drawn again; an unchanged one is
/// read back. The file is written anew when anything was drawn, holding only the goods of today's
/// catalogue. One file is one read at start (and no pile of large buffers for the collector).
/// </summary>
internal sealed class ShopPictureCache
{
    public const int Size = 256;
    public const string FileName = "cache/shop_pictures.bin";
    private const uint Magic = 0x32504B43; // "CKP2"
    private const int KeyLength = 16;
    private const int Picture = Size * Size * 4;

    private readonly Dictionary<string, ReadOnlyMemory<byte>> _bySprite = new(StringComparer.Ordinal);

    public int FromCache { get; private set; }
    public int Drawn { get; private set; }
    public double KeyMs { get; private set; }
    public double ReadMs { get; private set; }
    public double DrawMs { get; private set; }

    /// <summary>The pixels of a picture sprite, for the interface atlas.</summary>
    public (int W, int H, ReadOnlyMemory<byte> Rgba)? PixelsFor(UiSprite sprite) =>
        _bySprite.TryGetValue(sprite.Id, out var rgba) ? (Size, Size, rgba) : null;

    public int Count => _bySprite.Count;

    public string Status =>
        $"shop pictures: {FromCache} from the cache ({KeyMs + ReadMs:F0} ms: {KeyMs:F0} naming, {ReadMs:F0} reading), {Drawn} drawn afresh ({DrawMs:F0} ms)";

    /// <summary>The key of a good's picture: its look's sources, the drawing style and the size.</summary>
    public static string KeyOf(World world, ZeltoShopGoods.ZeltoShopGood good) =>
        GoodLook.HashOf($"{GoodLook.SourceHash(world, good)}|style {ShopPictureStudio.Style}|{Size}");

    /// <summary>
    /// Reads every picture the catalogue needs from <paramref name="dataDir"/>; <paramref name="draw"/>
    /// (null: leave them plain) draws the missing ones, after which the file is written anew.
    /// </summary>
    public static ShopPictureCache Prepare(World world, ZeltoShopGoods catalogue, string dataDir, Func<IShopPictureDrawer>? draw)
    {
        var cache = new ShopPictureCache();
        long t0 = Stopwatch.GetTimestamp();
        var goods = catalogue.Goods.Where(g => g.Icon.Length == 0).ToArray();
        var keys = new string[goods.Length];
        for (int i = 0; i < goods.Length; i++) keys[i] = KeyOf(world, goods[i]);
        var wanted = new List<(string Sprite, string Key, ZeltoShopGoods.ZeltoShopGood Good)>(goods.Length);
        for (int i = 0; i < goods.Length; i++) wanted.Add((goods[i].IconSprite, keys[i], goods[i]));
        cache.KeyMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        long t1 = Stopwatch.GetTimestamp();
        var file = Path.Combine(dataDir, FileName);
        var stored = Read(file);
        var missing = new List<int>();
        for (int i = 0; i < wanted.Count; i++)
        {
            if (stored.TryGetValue(wanted[i].Key, out var pixels)) { cache._bySprite[wanted[i].Sprite] = pixels; cache.FromCache++; }
            else missing.Add(i);
        }
        cache.ReadMs = Stopwatch.GetElapsedTime(t1).TotalMilliseconds;

        if (missing.Count == 0 && stored.Count == wanted.Count) return cache;
        var keyed = new Dictionary<string, ReadOnlyMemory<byte>>(StringComparer.Ordinal);
        foreach (var w in wanted) if (cache._bySprite.TryGetValue(w.Sprite, out var p)) keyed[w.Key] = p;
        if (missing.Count > 0 && draw != null)
        {
            long t2 = Stopwatch.GetTimestamp();
            using var studio = draw();
            foreach (var i in missing)
            {
                var pixels = studio.Draw(wanted[i].Good);
                if (pixels == null) continue;
                cache._bySprite[wanted[i].Sprite] = pixels;
                keyed[wanted[i].Key] = pixels;
                cache.Drawn++;
            }
            cache.DrawMs = Stopwatch.GetElapsedTime(t2).TotalMilliseconds;
        }
        Write(file, keyed, world.Log);
        return cache;
    }

    /// <summary>The pictures of the file by key; none for a missing, cut or foreign file (they are drawn again).</summary>
    private static Dictionary<string, ReadOnlyMemory<byte>> Read(string file)
    {
        var result = new Dictionary<string, ReadOnlyMemory<byte>>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return result;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return result; }
        if (bytes.Length < 12 || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != Size)
            return result;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        long expected = 12L + (long)count * (KeyLength + Picture);
        if (count < 0 || bytes.Length != expected) return result;
        int at = 12;
        for (int i = 0; i < count; i++)
        {
            var key = Encoding.ASCII.GetString(bytes, at, KeyLength);
            result[key] = new ReadOnlyMemory<byte>(bytes, at + KeyLength, Picture);
            at += KeyLength + Picture;
        }
        return result;
    }

    private static void Write(string file, Dictionary<string, ReadOnlyMemory<byte>> pictures, Log log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Written aside and moved in, so a run that stops half-way leaves the old file whole.
            var temp = file + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[12];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], Size);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], pictures.Count);
                stream.Write(header);
                foreach (var (key, pixels) in pictures)
                {
                    stream.Write(Encoding.ASCII.GetBytes(key));
                    stream.Write(pixels.Span);
                }
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the shop pictures could not be kept ({e.Message}); they are drawn again next time");
        }
    }
}
