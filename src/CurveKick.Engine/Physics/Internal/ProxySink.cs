using Jitter2.Collision;
using Jitter2.DataStructures;

namespace CurveKick.Engine.Physics.Internal;

/// <summary>Collects broad-phase candidates into a reused list without allocating.</summary>
internal struct ProxySink : ISink<IDynamicTreeProxy>
{
    public List<IDynamicTreeProxy> Items;
    public ProxySink(List<IDynamicTreeProxy> items) { Items = items; }
    public void Add(in IDynamicTreeProxy item) => Items.Add(item);
}
