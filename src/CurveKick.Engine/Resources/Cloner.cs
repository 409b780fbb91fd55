namespace CurveKick.Engine.Resources;

/// <summary>Deep copies of object hierarchies.</summary>
public static class Cloner
{
    public static GameObject Clone(World world, GameObject original, Transform? parent, bool worldPositionStays) =>
        throw new NotImplementedException();
}
