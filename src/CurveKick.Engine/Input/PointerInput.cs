namespace CurveKick.Engine.Input;

/// <summary>Pointer (mouse or touch) events fed by the host, dispatched once a frame.</summary>
public sealed class PointerInput
{
    private readonly World _world;
    internal PointerInput(World world) { _world = world; }
    internal void Dispatch() { }
}
