/*
 * Runs the same checks against the SQLite store and the in-memory store, so code written for
 * ISettingsStore can use either. Each theory row names a kind, Create turns it into a store, and
 * the test disposes it if it can be disposed. xUnit builds a new instance per row, so each SQLite
 * store starts in an empty folder.
 */
using CurveKick.Engine.Storage;

namespace CurveKick.Engine.Tests.Storage;

/// <summary>Behaviour both stores share: defaults, kinds, deletion.</summary>
public sealed class SettingsStoreContractTests : IDisposable
{
    private readonly TempDir _dir = new();

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    private ISettingsStore Create(string kind) => kind == "sqlite"
        ? SqliteSettingsStore.OpenInDirectory(_dir.Path, new Log())
        : new MemorySettingsStore();

    public void Dispose() => _dir.Dispose();

    [Theory, MemberData(nameof(Stores))]
    public void AbsentKeysReadAsTheDefaultGiven(string kind)
    {
        // Nothing is written here, and reading with a default must not create the key, as the last
        // check shows.
        var s = Create(kind);
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(7, s.GetInt("a", 7));
        Assert.Equal(0f, s.GetFloat("a"));
        Assert.Equal(1.5f, s.GetFloat("a", 1.5f));
        Assert.Equal("", s.GetString("a"));
        Assert.Equal("x", s.GetString("a", "x"));
        Assert.False(s.HasKey("a"));
        (s as IDisposable)?.Dispose();
    }

    [Theory, MemberData(nameof(Stores))]
    public void ValuesRoundTripExactly(string kind)
    {
        var s = Create(kind);
        int[] ints = { 0, -1, int.MinValue, int.MaxValue, 12 };
        float[] floats = { 0f, -0.1f, 12.9f, float.MaxValue, float.Epsilon, float.PositiveInfinity };
        string[] strings = { "", "a,b", "ünïcødé ⚽", new string('x', 10_000), "'; DROP TABLE settings; --" };
        // The fallbacks 99 and "none" are not among the values written, so a lost write cannot
        // pass as a correct read.
        for (int i = 0; i < ints.Length; i++) { s.SetInt("i" + i, ints[i]); Assert.Equal(ints[i], s.GetInt("i" + i, 99)); }
        for (int i = 0; i < floats.Length; i++) { s.SetFloat("f" + i, floats[i]); Assert.Equal(floats[i], s.GetFloat("f" + i, 99)); }
        for (int i = 0; i < strings.Length; i++) { s.SetString("s" + i, strings[i]); Assert.Equal(strings[i], s.GetString("s" + i, "none")); }
        // SQLite turns a NaN real into NULL, so a store has to keep NaN apart from a missing
        // value; a fallback of 1 would show if it did not.
        s.SetFloat("nan", float.NaN);
        Assert.True(float.IsNaN(s.GetFloat("nan", 1f)));
        (s as IDisposable)?.Dispose();
    }

    [Theory, MemberData(nameof(Stores))]
    public void AKeyIsReadOnlyAsTheKindItWasWrittenWith(string kind)
    {
        var s = Create(kind);
        // No conversion takes place: the int 5 read as a float gives the fallback, and later the
        // text "5" read as an int does too. HasKey ignores the kind.
        s.SetInt("k", 5);
        Assert.True(s.HasKey("k"));
        Assert.Equal(-1f, s.GetFloat("k", -1f));
        Assert.Equal("d", s.GetString("k", "d"));

        // Writing another kind replaces the value and its kind.
        s.SetString("k", "5");
        Assert.Equal(-1, s.GetInt("k", -1));
        Assert.Equal("5", s.GetString("k"));
        s.SetFloat("k", 2.5f);
        Assert.Equal("d", s.GetString("k", "d"));
        Assert.Equal(2.5f, s.GetFloat("k"));
        (s as IDisposable)?.Dispose();
    }

    [Theory, MemberData(nameof(Stores))]
    public void DeleteKeyAndDeleteAll(string kind)
    {
        var s = Create(kind);
        s.SetInt("a", 1);
        s.SetString("b", "2");
        s.SetFloat("c", 3);
        s.DeleteKey("a");
        // Deleting a key that does not exist must pass quietly.
        s.DeleteKey("missing");
        Assert.False(s.HasKey("a"));
        Assert.Equal(9, s.GetInt("a", 9));
        Assert.True(s.HasKey("b"));
        s.DeleteAll();
        Assert.False(s.HasKey("b"));
        Assert.False(s.HasKey("c"));
        s.SetInt("a", 4); // still usable afterwards
        Assert.Equal(4, s.GetInt("a"));
        (s as IDisposable)?.Dispose();
    }
}
