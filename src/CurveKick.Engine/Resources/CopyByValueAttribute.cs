namespace CurveKick.Engine.Resources;

/// <summary>
/// On a class or struct: its instances are data records, so every copy of an object holding one gets
/// its own deep copy instead of sharing it. Classes marked with <see cref="SerializableAttribute"/>
/// count as data records too.
/// On a field or auto-property of a component: the value is copied even where it would normally be
/// shared — a mesh or material then gets its own copy per instance instead of being shared as an asset.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class CopyByValueAttribute : Attribute
{
}
