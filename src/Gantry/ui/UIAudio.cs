using Gantry.Audio;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.UI;

/// <summary>Names the sound a window plays when it opens; the window controller plays it for the scripts.</summary>
[StoredType("UIAudio")]
[LuaExport(MarkedOnly = true)]
public sealed class UIAudio : Behaviour
{
    public const int default_open_id = 125;
    public const int default_close_id = -1;
    public const int default_bgm_id = -1;

    [Stored]
    public bool needPlay { get; set; } = true;

    /// <summary>0 plays <see cref="default_open_id"/>.</summary>
    [Stored]
    public int openSfxID { get; set; }

    public void PlayCanvasOpenSfx()
    {
        if (needPlay) AudioHub.Instance?.PlayUiSfxByID(openSfxID == 0 ? default_open_id : openSfxID, null, 0);
    }

    /// <summary>Windows have no close sound.</summary>
    public void PlayCanvasCloseSfx()
    {
    }

    /// <summary>Windows have no music of their own.</summary>
    public void PlayCanvasBGM()
    {
    }
}
