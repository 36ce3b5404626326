using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Resource.Companions;
using Gantry.Resource.Loaders;

namespace Gantry.Render.Volumes;

/// <summary>
/// Holds the profile assets loaded for its object's volume and gives them back: a loaded profile
/// becomes the volume's own one; when it is given back the volume falls back to its shared profile.
/// </summary>
public sealed class VolumeCompanion() : RecorderLoadCompanion<FileLoader, VolumeProfile>(new LoadFileRecorder<VolumeProfile>())
{
    private Volume? _volume;

    public Volume? volume => _volume is not null && IsAlive(_volume) ? _volume : _volume = SceneObject.GetComponent<Volume>();

    /// <summary>Gives back what it holds, then loads the profile at <paramref name="path"/> now as the volume's own; true when it loaded.</summary>
    public bool LoadProfile(string? path)
    {
        UnloadProfile(null);
        var profile = Recorder.LoadFile(this, path);
        if (volume is { } target) target.Profile = profile;
        return profile is not null;
    }

    /// <summary>Gives back the profile loaded from <paramref name="path"/>, or every one when it is empty; the volume stops using what is given back.</summary>
    public void UnloadProfile(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            foreach (var loaded in Recorder.Paths.ToList()) Recorder.UnloadFile(loaded, ForgetIfInUse);
            return;
        }
        Recorder.UnloadFile(path, ForgetIfInUse);
    }

    private void ForgetIfInUse(VolumeProfile? profile)
    {
        if (profile is not null && volume is { } target && ReferenceEquals(target.Profile, profile)) target.Profile = null;
    }

    protected override void OnDestroy() => UnloadProfile(null);
}
