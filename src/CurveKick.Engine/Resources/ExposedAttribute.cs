namespace CurveKick.Engine.Resources;

/// <summary>
/// Lets templates set a non-public field or a property with a non-public setter. Public fields and
/// properties with a public setter can be set without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ExposedAttribute : Attribute
{
}
