namespace Gantry.Engine.Rendering.PostProcessing;

/// <summary>A value of a volume component; only overridden values take part when volumes are blended.</summary>
public interface IVolumeParameter
{
    bool OverrideState { get; set; }
}
