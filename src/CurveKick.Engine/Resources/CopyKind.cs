namespace CurveKick.Engine.Resources;

/// <summary>What a value of a given runtime type needs when an object hierarchy is copied.</summary>
internal enum CopyKind
{
    /// <summary>Kept as is: numbers, strings, plain structs, and classes that are not data records.</summary>
    Shared,
    /// <summary>A scene object, transform or component: remapped to its copy when inside the copied hierarchy.</summary>
    SceneReference,
    /// <summary>Delegates and events: never copied.</summary>
    Drop,
    /// <summary>A struct holding references: copied, with its references remapped.</summary>
    Struct,
    Array,
    List,
    Dictionary,
    HashSet,
    /// <summary>A data record class: deep-copied.</summary>
    Record,
    /// <summary>A mesh or material: shared unless the field asks for its own copy.</summary>
    Asset,
}
