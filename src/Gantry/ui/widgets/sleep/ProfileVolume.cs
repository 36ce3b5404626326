using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;

namespace Gantry.UI.Widgets.Sleep;

/// <summary>The post-processing volume of an object, added when missing, and its profile, a private one when it has none.</summary>
public static class ProfileVolume
{
    public static VolumeProfile Of(SceneObject owner)
    {
        var volume = owner.GetOrAddComponent<Volume>();
        if (!volume.HasProfile) volume.Profile = new VolumeProfile(owner.Name + " (Profile)");
        return volume.ActiveProfile!;
    }
}
