using Gantry.Engine.Serialization;

namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>A volume component as a profile asset keeps it: its kind's name, its active flag and the parameters it names.</summary>
[StoredType("VolumeComponent")]
public sealed class StoredVolumeComponent
{
    [Stored("kind")]
    public string Kind { get; set; } = "";

    [Stored("active")]
    public bool Active { get; set; } = true;

    [Stored("parameters")]
    public List<StoredVolumeParameter> Parameters { get; set; } = [];
}

/// <summary>One parameter of a stored volume component: its name, override flag and value as numbers (a flag is 1 or 0, a colour four numbers).</summary>
[StoredType("VolumeParameter")]
public sealed class StoredVolumeParameter
{
    [Stored("name")]
    public string Name { get; set; } = "";

    [Stored("override")]
    public bool Override { get; set; }

    [Stored("value")]
    public List<float> Value { get; set; } = [];
}
