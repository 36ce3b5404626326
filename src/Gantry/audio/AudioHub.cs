using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Audio;

/// <summary>
/// The game's sound hub. For now it holds the volumes of the four mixer groups: 1 "vca:/Sounds",
/// 2 "vca:/Music", 3 "vca:/Vocal", 4 "vca:/unControl", each 1 until the game sets it.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class AudioHub : DestroyableSingleton<AudioHub>
{
    public const int NotAvailable = -1;

    public static readonly IReadOnlyList<string> VcaPaths = ["vca:/Sounds", "vca:/Music", "vca:/Vocal", "vca:/unControl"];

    private readonly float[] volumes = [1, 1, 1, 1];

    [LuaMember]
    public bool isInited { get; private set; }

    [LuaMember]
    public void Init() => isInited = true;

    /// <summary>The volume of the mixer group of that type (1 to 4); -1 while the hub is not initialised or for another type.</summary>
    [LuaMember]
    public static float GetAudioVolume(int type) =>
        Instance is { isInited: true } hub && IsVolumeType(type) ? hub.volumes[type - 1] : NotAvailable;

    /// <summary>Sets a mixer group's volume, clamped to 0..1; another type changes nothing.</summary>
    [LuaMember]
    public static void SetAudioVolume(int type, float volume)
    {
        if (Instance is { } hub && IsVolumeType(type) && float.IsFinite(volume)) hub.volumes[type - 1] = Math.Clamp(volume, 0, 1);
    }

    public override void Destroy() => isInited = false;

    private static bool IsVolumeType(int type) => type is >= 1 and <= 4;
}
