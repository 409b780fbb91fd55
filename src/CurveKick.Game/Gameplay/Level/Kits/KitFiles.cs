namespace CurveKick.Game.Gameplay;

/// <summary>Where the stage's kit files live in the content folder.</summary>
internal static class KitFiles
{
    public const string Folder = "stage_kits";

    public static string PathOf(World world, string fileName) => Path.Combine(world.Resources.ContentRoot, Folder, fileName);
}
