namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>One effect's settings in a <see cref="VolumeProfile"/>; an inactive component takes no part.</summary>
public abstract class VolumeComponent
{
    public bool Active { get; set; } = true;

    public abstract IReadOnlyList<IVolumeParameter> Parameters { get; }

    public void SetAllOverridesTo(bool state)
    {
        foreach (var parameter in Parameters) parameter.OverrideState = state;
    }
}
