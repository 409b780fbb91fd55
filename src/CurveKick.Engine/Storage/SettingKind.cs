namespace CurveKick.Engine.Storage;

/// <summary>The kind of value a settings key holds; stored with the value.</summary>
public enum SettingKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
