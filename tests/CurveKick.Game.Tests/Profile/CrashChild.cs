using CurveKick.Engine.Storage;
using CurveKick.Game.Profile;

namespace CurveKick.Game.Tests.Profile;

/// <summary>
/// Child mode of this assembly (see <see cref="ChildProcess"/>): <c>crash-child DIR COUNT</c> makes COUNT wallet
/// updates on a settings database in DIR and prints the number of finished updates after each, so that
/// a test can kill it in the middle. Amount of update i is <see cref="Amount"/>(i).
/// </summary>
public static class CrashChild
{
    public const string Mode = "crash-child";

    public static float Amount(int update) => update % 7 + 1;

    public static int Run(string[] args)
    {
        if (args.Length != 3 || args[0] != Mode)
        {
            Console.Error.WriteLine($"usage: {Mode} DIR COUNT");
            return 2;
        }
        int count = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        using var store = SqliteSettingsStore.OpenInDirectory(args[1]);
        using var world = new World(new WorldOptions { Settings = store });
        var model = new UserProfileModel(new UserProfileRepository(new UserProfileStorage(new SettingsStorage())));
        model.Bind();
        var output = Console.Out;
        output.WriteLine("ready");
        for (int i = 0; i < count; i++)
        {
            if (!model.UpdateWallet<CoinCurrency>(Amount(i))) return 3;
            output.WriteLine(i + 1);
            output.Flush();
        }
        output.WriteLine("done");
        return 0;
    }
}
