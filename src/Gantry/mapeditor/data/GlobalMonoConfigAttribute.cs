namespace Gantry.MapEditor.Data;

/// <summary>How a once-per-scene editor tool is found: its template, whether it is made on first use, and its scene object's name.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class GlobalMonoConfigAttribute(string prefab, bool autoCreate, string labelText) : Attribute
{
    public string Prefab { get; } = prefab;

    public bool AutoCreate { get; } = autoCreate;

    public string LabelText { get; } = labelText;
}
