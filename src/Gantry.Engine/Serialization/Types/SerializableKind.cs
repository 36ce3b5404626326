namespace Gantry.Engine.Serialization.Types;

public enum SerializableKind
{
    /// <summary>A component on a template's objects.</summary>
    Component,

    /// <summary>A plain class stored inside fields (a list entry, a settings group).</summary>
    Record,

    /// <summary>A data asset file of its own.</summary>
    DataAsset,
}
