using System.Collections;
using Gantry.Audio;
using Gantry.Effect;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Video;
using Gantry.Lua;
using Gantry.Net;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Media;

/// <summary>
/// Plays a video in a window: resolves the script's path to a local file, follows the media
/// from loading to playing to its end every frame, takes its volume from the sound hub and the
/// application's focus, and passes subtitles and the audio-track choice on. At the end the last
/// picture stays on screen until the script acts.
/// </summary>
[StoredType("UIVideoPlayer")]
[LuaExport]
public class UIVideoPlayer : Behaviour
{
    public enum State
    {
        Loading = 0,
        Playing = 1,
        Idle = 2,
    }

    /// <summary>The mixer group whose volume the video takes ("vca:/unControl").</summary>
    public const int VideoVolumeType = 4;

    private static readonly EngineSlot<Texture?> sharedInitTexture = new(() => null);

    private OnceLuaCallback? endCallback;
    private LuaFunction? subTitleCallback;
    private Color _initTextureColor = new(0, 0, 0, 1);
    private bool listening;

    [Stored]
    public MediaPlayer? player { get; set; }

    [Stored]
    public VideoDisplay? display { get; set; }

    public State curState { get; protected set; } = State.Loading;

    /// <summary>The path of the last video that opened.</summary>
    public string videoUrl { get; protected set; } = "";

    [Stored]
    public bool playOnAwake { get; set; }

    [Stored]
    public bool playLoop { get; set; }

    [Stored]
    public string startVideoPath { get; set; } = "";

    [Stored]
    public bool invisibleWhenNotPlaying { get; set; } = true;

    /// <summary>An audio track waiting for the video to be ready.</summary>
    [LuaHide]
    public string? audioTrackName { get; private set; }

    /// <summary>The 1 x 1 placeholder every display shows before its first picture, made by the first widget that needs it.</summary>
    public static Texture? initTexture => sharedInitTexture.Value;

    /// <summary>The local file or URL a path stands for, or null when it is refused.</summary>
    public static string? GetFullPath(string path) => VideoPathResolver.GetFullPath(path);

    /// <summary>Opens the resolved path on the player without playing it; false when it is refused or cannot open. The auto-play flag is not used.</summary>
    public static bool PlayVideoFileWithSubpkg(MediaPlayer? mediaPlayer, string path, bool autoPlay) =>
        mediaPlayer is not null && GetFullPath(path) is { } resolved && mediaPlayer.OpenMedia(resolved, autoPlay: false);

    /// <summary>Opens the video; the callback runs once when it ends or cannot start. Nothing happens while the player or display is missing.</summary>
    public virtual void PlayVideo(string path, LuaFunction? callback)
    {
        if (!OpenVideo(path, callback)) return;
        videoUrl = path;
        player!.Loop = playLoop;
        if (invisibleWhenNotPlaying) display!.Enabled = false;
        curState = State.Loading;
    }

    /// <summary>Stops a playing video (hiding the display when asked to); the state becomes idle either way.</summary>
    public virtual void StopVideo()
    {
        if (curState == State.Playing && player is not null)
        {
            player.Stop();
            if (invisibleWhenNotPlaying && display is not null) display.Enabled = false;
        }
        curState = State.Idle;
    }

    public void PauseVideo()
    {
        if (curState == State.Playing) player?.Pause();
    }

    public void ResumeVideo()
    {
        if (curState == State.Playing) player?.Play();
    }

    public void SetLoop(bool loop)
    {
        if (player?.Control is not null) player.Loop = loop;
    }

    public void SetPlaybackRate(float rate)
    {
        if (player is not null) player.PlaybackRate = rate;
    }

    public float GetPlaybackRate() => player?.PlaybackRate ?? 1;

    public virtual void MirrorVideo(bool mirror)
    {
        if (display is not null) Mirror(display.Transform, mirror);
    }

    public void MuteAudio(bool mute)
    {
        if (player?.Control is { } control) control.Mute = mute;
    }

    /// <summary>Selects the audio track of that name (any letter case) now when playing, else once the video is ready.</summary>
    public void SetAudioTrack(string name)
    {
        audioTrackName = name;
        if (curState == State.Playing) ApplyAudioTrack();
    }

    public void SetInitTextureColor(float r, float g, float b, float a) => _initTextureColor = new Color(r, g, b, a);

    /// <summary>Loads the subtitles beside the path (or beside the last video when it is empty) and passes each line to the callback.</summary>
    public void SetVideoSubtitleCallback(LuaFunction? callback, string? subtitlePath)
    {
        LoadVideoSubtitles(string.IsNullOrEmpty(subtitlePath) ? videoUrl : subtitlePath);
        if (subTitleCallback != callback) NetCallback.Release(ref subTitleCallback);
        subTitleCallback = callback;
    }

    /// <summary>Listens to the player's events (true) or stops (false); the subtitle callback first gets the empty text.</summary>
    public void ChangeMediaPlayer(bool listen)
    {
        if (player is null) return;
        CallSubtitle("");
        player.Events.RemoveListener(OnMediaEvent);
        if (listen) player.Events.AddListener(OnMediaEvent);
        listening = listen;
    }

    /// <summary>The enabling step, for scripts that run it themselves.</summary>
    [LuaName("OnEnable")]
    public void RunEnable() => OnEnable();

    /// <summary>The disabling step, for scripts that run it themselves.</summary>
    [LuaName("OnDisable")]
    public void RunDisable() => OnDisable();

    /// <summary>Finds the player and display, and gives the display the placeholder; false while one of them is missing.</summary>
    protected virtual bool initVideoPlayer()
    {
        if (player is null)
        {
            player = SceneObject.GetComponent<MediaPlayer>();
            if (player is null) return false;
            ChangeMediaPlayer(true);
        }
        if (display is null)
        {
            display = SceneObject.GetComponentInChildren<VideoDisplay>(includeInactive: true);
            if (display is null) return false;
        }
        display.Player ??= player;
        if (display.DefaultTexture is null)
        {
            display.NoDefaultDisplay = false;
            display.DefaultTexture = sharedInitTexture.Value ??= MakeInitTexture(_initTextureColor);
        }
        return true;
    }

    /// <summary>Readies the loaded video: its alpha packing by aspect, the hub's volume, then plays and shows it.</summary>
    protected virtual void videoLoaded()
    {
        SetAlphaPack(display?.Material ?? display?.DefaultMaterial);
        player!.Control!.Volume = HubVolume(VideoVolumeType);
        player.Play();
        display!.Enabled = true;
        player.Loop = playLoop;
    }

    /// <summary>"AlphaPack" 1 for a picture narrower than 1.5 : 1 (taken as colour above alpha), 0 otherwise; the player is told to expect top-bottom packing.</summary>
    protected void SetAlphaPack(Material? material)
    {
        material?.SetFloat(BuiltinShaders.AlphaPackProperty, player!.VideoWidth < 1.5f * player.VideoHeight ? 1 : 0);
        player!.FallbackHints = player.FallbackHints with { AlphaPacking = AlphaPacking.TopBottom };
    }

    /// <summary>The hub's volume of a mixer group; full volume while the hub gives none.</summary>
    protected static float HubVolume(int type) => (AudioHub.Instance?.GetAudioVolume(type) ?? -1f) is var volume and >= 0 ? volume : 1;

    protected static void Mirror(Transform transform, bool mirror)
    {
        var scale = transform.LocalScale;
        transform.LocalScale = scale with { X = mirror ? -1 : 1 };
    }

    /// <summary>
    /// The common start of a play request: set-up, the new end callback in place of the old one,
    /// then the open. False when set-up fails (the callback is dropped uncalled) or the open fails
    /// (the callback runs at once and the state becomes idle).
    /// </summary>
    protected bool OpenVideo(string path, LuaFunction? callback)
    {
        if (!initVideoPlayer())
        {
            callback?.Dispose();
            return false;
        }
        endCallback?.Release();
        endCallback = new OnceLuaCallback(callback, $"{GetType().Name}.{nameof(PlayVideo)}");
        if (PlayVideoFileWithSubpkg(player, path, false)) return true;
        curState = State.Idle;
        CallEnd();
        return false;
    }

    /// <summary>The video can play: the state becomes playing first, so the loaded step sees it.</summary>
    protected virtual void OnVideoReady()
    {
        curState = State.Playing;
        videoLoaded();
    }

    /// <summary>The video played to its end: the state becomes idle first, so the stop keeps the last picture on screen.</summary>
    protected virtual void OnVideoFinished()
    {
        curState = State.Idle;
        StopVideo();
        CallEnd();
    }

    /// <summary>Calls the end callback once and forgets it.</summary>
    protected void CallEnd()
    {
        var callback = endCallback;
        endCallback = null;
        callback?.Call();
    }

    /// <summary>A video that cannot be read ends like one that finished, with the decoder's message logged.</summary>
    private bool EndIfFailed()
    {
        if (player?.LastError is not { } error || curState == State.Idle) return false;
        EngineLog.Error($"Video \"{videoUrl}\" cannot play: {error}", this);
        StopVideo();
        CallEnd();
        return true;
    }

    protected sealed override void Update()
    {
        if (player?.Control is not { } control || EndIfFailed()) return;
        if (curState == State.Loading && control.HasMetadata && control.CanPlay) OnVideoReady();
        else if (curState == State.Playing && control.IsFinished) OnVideoFinished();
    }

    /// <summary>Listens again (lost on disable) and plays the start video when asked to.</summary>
    protected override void OnEnable()
    {
        if (player is not null && !listening) ChangeMediaPlayer(true);
        if (!playOnAwake || string.IsNullOrEmpty(startVideoPath) || !initVideoPlayer()) return;
        player!.Loop = playLoop;
        PlayVideo(startVideoPath, null);
    }

    protected override void OnDisable() => ChangeMediaPlayer(false);

    protected override void OnApplicationFocus(bool hasFocus) => StartRoutine(FollowFocus(hasFocus));

    protected override void OnDestroy()
    {
        endCallback?.Release();
        endCallback = null;
        NetCallback.Release(ref subTitleCallback);
    }

    private IEnumerator FollowFocus(bool hasFocus)
    {
        yield return null;
        if (player?.Control is { } control) control.Volume = hasFocus ? HubVolume(VideoVolumeType) : 0;
    }

    private void LoadVideoSubtitles(string path)
    {
        var dot = path.LastIndexOf('.');
        if (player is null || dot < 0) return;
        var subtitles = path[..dot] + ".srt";
        player.SideloadSubtitles = true;
        if (GetFullPath(subtitles) is { } resolved) player.EnableSubtitles(resolved);
    }

    private void OnMediaEvent(MediaPlayer source, MediaEventType type)
    {
        switch (type)
        {
            case MediaEventType.ReadyToPlay or MediaEventType.FirstFrameReady:
                ApplyAudioTrack();
                break;
            case MediaEventType.Closing:
                CallSubtitle("");
                break;
            case MediaEventType.SubtitleChange:
                CallSubtitle(MiddlePart(source.SubtitleText));
                break;
        }
    }

    /// <summary>Selects the first track named like the waiting name, ignoring case; the name is dropped whether one matched or not.</summary>
    private void ApplyAudioTrack()
    {
        if (audioTrackName is not { } name || player is null) return;
        if (player.AudioTracks.FirstOrDefault(track => string.Equals(track.Name, name, StringComparison.OrdinalIgnoreCase)) is { } match)
            player.ActiveAudioTrack = match;
        audioTrackName = null;
    }

    /// <summary>A subtitle line "a|b|c" shows only "b" (up to the next "|" or the end); a line without "|" shows whole.</summary>
    internal static string MiddlePart(string text)
    {
        var first = text.IndexOf('|');
        if (first < 0) return text;
        var next = text.IndexOf('|', first + 1);
        return next < 0 ? text[(first + 1)..] : text[(first + 1)..next];
    }

    private void CallSubtitle(string text) => NetCallback.Call(subTitleCallback, $"{nameof(UIVideoPlayer)} subtitle", text);

    private static Texture MakeInitTexture(Color color)
    {
        var texture = new Texture(1, 1, "Video Placeholder");
        texture.SetPixels([color]);
        return texture;
    }
}
