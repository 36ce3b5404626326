using Gantry.Engine.Core;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>One property value of a one-frame dump: which object, component and property, and the value.</summary>
[StoredType("YAMLData")]
public sealed class YAMLData
{
    /// <summary>Value kinds of <see cref="valueType"/>.</summary>
    public const int NUMBER = 1, OBJECT = 2, COMBINE = 3, TEXT = 4;

    /// <summary>Child path below the animated object; empty for the object itself.</summary>
    [Stored]
    public string path = "";

    /// <summary>The component kind (docs/formats.md lists the names).</summary>
    [Stored]
    public string dataType = "";

    [Stored]
    public string propertyName = "";

    /// <summary>The text value.</summary>
    [Stored]
    public string propertyExtra = "";

    [Stored]
    public int valueType;

    [Stored]
    public float fValue;

    /// <summary>A sprite or texture.</summary>
    [Stored]
    public EngineObject? obj;

    /// <summary>2, 3 or 4 components; one below -999999 keeps the current value (and is filled in at the first play).</summary>
    [Stored]
    public float[]? combine;

    /// <summary>Set once the record's bad combination has been logged.</summary>
    internal bool reported;
}
