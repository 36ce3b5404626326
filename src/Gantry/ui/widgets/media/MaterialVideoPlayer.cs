using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.Video;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Media;

/// <summary>
/// The video widget that shows the picture through a material on a raw image: the material output
/// feeds the alpha-packing video material, which the image draws with. It plays at the game's
/// time scale with the music volume, and hides the image when the video ends.
/// </summary>
[StoredType("MaterialVideoPlayer")]
[LuaExport]
public sealed class MaterialVideoPlayer : UIVideoPlayer
{
    /// <summary>The mixer group whose volume the video takes ("vca:/Music").</summary>
    public const int MusicVolumeType = 2;

    [Stored]
    public RawImage? VideoImg { get; set; }

    [LuaHide]
    public ApplyToMaterial? _display { get; private set; }

    /// <summary>The widget's own material on the video shader, made once.</summary>
    public Material? alphaPackedMaterial { get; private set; }

    public override void PlayVideo(string path, LuaFunction? callback)
    {
        if (!OpenVideo(path, callback)) return;
        if (VideoImg is not null) VideoImg.Enabled = false;
        curState = State.Loading;
    }

    public override void StopVideo()
    {
        if (curState == State.Playing && player is not null)
        {
            player.Stop();
            if (VideoImg is not null) VideoImg.Enabled = false;
        }
        curState = State.Idle;
    }

    public override void MirrorVideo(bool mirror)
    {
        if (VideoImg is not null) Mirror(VideoImg.Transform, mirror);
    }

    public void LoopVideo(bool loop)
    {
        if (player is null) return;
        player.Loop = loop;
    }

    /// <summary>Finds the player and the material output and gives the video material to the image and the output. Fails with an error when the video shader is missing.</summary>
    protected override bool initVideoPlayer()
    {
        player ??= SceneObject.GetComponent<MediaPlayer>();
        if (player is null) return false;
        _display ??= SceneObject.GetComponentInChildren<ApplyToMaterial>(includeInactive: true);
        if (_display is null) return false;
        _display.Player ??= player;
        alphaPackedMaterial ??= MakeMaterial(BuiltinShaders.VideoAlphaPacked);
        if (VideoImg is not null) VideoImg.Material = alphaPackedMaterial;
        _display.Material = alphaPackedMaterial;
        return true;
    }

    protected override void videoLoaded()
    {
        if (display is not null) SetAlphaPack(alphaPackedMaterial);
        player!.PlaybackRate = Time.TimeScale;
        player.Control!.Volume = HubVolume(MusicVolumeType);
        player.Play();
        if (VideoImg is not null) VideoImg.Enabled = true;
    }

    /// <summary>The loaded step runs before the state becomes playing.</summary>
    protected override void OnVideoReady()
    {
        videoLoaded();
        curState = State.Playing;
    }

    /// <summary>The stop runs while the state is still playing, so it stops the player and hides the image.</summary>
    protected override void OnVideoFinished()
    {
        StopVideo();
        CallEnd();
        curState = State.Idle;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (alphaPackedMaterial is not null) Destroy(alphaPackedMaterial);
    }

    private static Material MakeMaterial(string shaderName) =>
        Shader.Find(shaderName) is { } shader ? new Material(shader, "Video " + shaderName) : throw new InvalidOperationException($"Shader not found ({shaderName})");
}
