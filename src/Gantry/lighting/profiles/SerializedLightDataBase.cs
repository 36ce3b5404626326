using Gantry.Engine.Serialization;

namespace Gantry.Lighting.Profiles;

/// <summary>
/// One stored kind of lighting setting in a light profile. A record takes part in merging and
/// applying only while <see cref="active"/>; its changes are blended over <see cref="blendTime"/>
/// seconds, or jump to the target when that is 0 or less.
/// </summary>
public abstract class SerializedLightDataBase : IFiniteStored
{
    [Stored("active")]
    public bool active { get; set; } = true;

    [Stored("blendTime")]
    public float blendTime { get; set; }

    public bool isCut => blendTime <= 0;

    public bool isActiveAndReady => active;

    /// <summary>Pushes the record into the scene when it is active; true when it was applied.</summary>
    public bool Apply() => active && DoApply();

    protected abstract bool DoApply();
}
