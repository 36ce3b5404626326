using Gantry.Lua;

namespace Gantry.Audio;

/// <summary>The categories of sound the audio hub plays; Lua's play handler receives them as numbers.</summary>
[LuaExport]
public enum AudioType
{
    BattleSfx = 0,
    Env = 1,
    Bgm = 2,
    UiSfx = 3,
    Vocal = 4,
    TPSVocal = 5,
    PlotSfx = 6,
}
