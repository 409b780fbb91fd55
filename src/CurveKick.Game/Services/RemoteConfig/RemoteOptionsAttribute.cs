namespace CurveKick.Game.Services.RemoteConfig;

/// <summary>Marks a class whose public properties are remote configuration keys.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RemoteOptionsAttribute : Attribute;
