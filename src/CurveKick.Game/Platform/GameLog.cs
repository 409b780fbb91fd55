using CurveKick.Engine;

namespace CurveKick.Game.Platform;

/// <summary>The log for plain (non-component) game code: the running world's, else the shared one.</summary>
internal static class GameLog
{
    public static Log Current => World.CurrentOrNull?.Log ?? Log.Shared;
}
