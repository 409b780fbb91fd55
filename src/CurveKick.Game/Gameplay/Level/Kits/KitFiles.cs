namespace CurveKick.Game.Gameplay;

/// <summary>Where the stage's kit files live in the content folder.</summary>
internal static class KitFiles
{
    public const string Folder = "stage_kits";

    /// <summary>Path on disk of a kit file of the world's content.</summary>
    public static string PathOf(World world, string fileName) => world.Resources.FullPath(Folder + "/" + fileName);

    /// <summary>Reads the kit file <paramref name="fileName"/> of the world's content through its resources.</summary>
    /// <exception cref="InvalidDataException">The file is missing, malformed or fails <paramref name="validate"/>.</exception>
    public static T Load<T>(World world, string fileName, Action<T> validate) where T : class =>
        TuningJson.Load(world, Folder + "/" + fileName, validate, TuningJson.Options, "Tuning file ");
}
