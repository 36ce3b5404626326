using Gantry.Engine.Core;
using Gantry.Engine.Video;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Audio;

/// <summary>
/// The one object through which the game plays sound. Lua decides what plays: UI sounds by id are
/// handed to the bound Lua audio manager's "onPlayFromCsharp" (category, id, window id, parameters).
/// This build has no audio middleware behind the hub: once set up it is ready unless Lua disabled
/// it, each mixer group (VCA) keeps the volume last set on it (full until then) and the peak level
/// is metered on the engine's sound output, from what it plays.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class AudioHub : DestroyableSingleton<AudioHub>
{
    /// <summary>The field of the Lua audio manager that plays what the framework asks for.</summary>
    public const string PLAY_RECEIVER = "onPlayFromCsharp";

    private readonly float[] _volumes = [1f, 1f, 1f, 1f];
    private bool _disable;
    private LuaTable? _audioManagerLua;
    private LuaFunction? _playReceiver;

    /// <summary>True while the hub is ready: without a middleware to start there is nothing to set up, so unless Lua disabled it.</summary>
    [LuaMember]
    public bool Init() => !_disable;

    /// <summary>While disabled every play, query and mixer call gives its not-ready result; nothing playing is stopped.</summary>
    [LuaMember]
    public void SetAudioHubDisable(bool disable) => _disable = disable;

    /// <summary>
    /// Binds the Lua audio manager; ignored (the old one stays) while the hub is not ready. The old
    /// manager's play handler goes with it, so sounds reach the new manager.
    /// </summary>
    [LuaMember]
    public void BindAudioManagerLua(LuaTable? table)
    {
        if (!Init())
        {
            table?.Dispose();
            return;
        }
        _audioManagerLua?.Dispose();
        _audioManagerLua = table;
        _playReceiver?.Dispose();
        _playReceiver = null;
    }

    /// <summary>Sets the volume of a mixer group, clamped to 0..1; nothing while not ready, for another type or a value that is not a number.</summary>
    [LuaMember]
    public void SetAudioVolume(float volume, int volumeType)
    {
        if (Init() && IsVolumeType(volumeType) && float.IsFinite(volume)) _volumes[volumeType - 1] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>The volume last set on mixer group 1 "vca:/Sounds", 2 "vca:/Music", 3 "vca:/Vocal" or 4 "vca:/unControl"; -1 when not ready or for another type.</summary>
    [LuaMember]
    public float GetAudioVolume(int volumeType) => Init() && IsVolumeType(volumeType) ? _volumes[volumeType - 1] : -1f;

    /// <summary>The sum of the sound output's per-channel peak levels now; 0 when not ready or while nothing sounds.</summary>
    [LuaMember]
    public float GetPeakLevel() => Init() ? AudioOutputs.Current.Meter.Peaks().Sum() : 0f;

    /// <summary>
    /// Hands a UI sound to Lua's play handler as category <see cref="AudioType.UiSfx"/>; false while
    /// the hub is not ready, true otherwise (also when Lua has no handler). The parameter table is given back after the call.
    /// </summary>
    public bool PlayUiSfxByID(int resID, LuaTable? paramTable, int windowId)
    {
        try
        {
            if (!Init()) return false;
            CallLuaFunc(AudioType.UiSfx, resID, paramTable, windowId);
            return true;
        }
        finally
        {
            paramTable?.Dispose();
        }
    }

    /// <summary>The bound manager's play handler, looked up until it is found and then kept until the manager is replaced or torn down.</summary>
    public static LuaFunction? GetLuaPlayHandler()
    {
        var hub = Instance;
        if (hub is null) return null;
        if (hub._playReceiver is null && LuaReference.IsAliveReference(hub._audioManagerLua))
            hub._playReceiver = hub._audioManagerLua!.GetFunction(PLAY_RECEIVER);
        return hub._playReceiver;
    }

    /// <summary>Calls Lua's play handler with (category, id, window id, parameter); a failing handler is logged.</summary>
    public static void CallLuaFunc<T>(AudioType audioType, int id, T param, int windowId)
    {
        if (GetLuaPlayHandler() is not { } handler) return;
        try
        {
            handler.Call((int)audioType, id, windowId, param);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"AudioHub: {PLAY_RECEIVER} failed: {e.Message}\n{e.LuaTraceback}");
        }
    }

    private static bool IsVolumeType(int volumeType) => volumeType is >= 1 and <= 4;

    [LuaHide]
    public override void Destroy()
    {
        _audioManagerLua?.Dispose();
        _audioManagerLua = null;
        _playReceiver?.Dispose();
        _playReceiver = null;
    }
}
