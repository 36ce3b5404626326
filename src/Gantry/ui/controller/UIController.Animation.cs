using Gantry.Lua;
using Gantry.UI.Widgets.Anim;

namespace Gantry.UI.Controller;

// Clip players and the window's sounds for the scripts: each call passes straight on to the player
// it is given (or the UI's own), after the guards.
public sealed partial class UIController
{
    /// <summary>The UI's own clip player, looked up when a table is bound.</summary>
    [LuaHide]
    public UIAni2? ani2Com { get; private set; }

    /// <summary>Plays a clip of the UI's own player; its callback is the play's finish callback. 0 without a name or a player.</summary>
    [LuaMember]
    public float StartAni(string? aniName, LuaFunction? callback = null, bool sampleAtStart = false)
    {
        if (string.IsNullOrEmpty(aniName) || ani2Com is null)
        {
            callback?.Dispose();
            return 0f;
        }
        return ani2Com.StartAni(aniName, sampleAtStart, finishCallback: callback);
    }

    [LuaMember]
    public float StartAni2(UIAni2? ani, string? aniName, bool sampleAtStart = false, bool isStartWith = false, bool rewind = false,
        bool useUnscaledTime = false, LuaFunction? finishCallback = null, float loopTime = 0f)
    {
        if (ani is null || string.IsNullOrEmpty(aniName))
        {
            finishCallback?.Dispose();
            return 0f;
        }
        return ani.StartAni(aniName, sampleAtStart, isStartWith, rewind, useUnscaledTime, finishCallback, loopTime);
    }

    [LuaMember]
    public void StopAni2(UIAni2? ani, string? aniName)
    {
        if (!string.IsNullOrEmpty(aniName)) ani?.StopAni(aniName);
    }

    [LuaMember]
    public void PauseAni2(UIAni2? ani, string? aniName, bool isPause)
    {
        if (!string.IsNullOrEmpty(aniName)) ani?.PauseAni(aniName, isPause);
    }

    [LuaMember]
    public void SetAniSpeed(UIAni2? ani, float speed, string? aniName) => ani?.SetAnimationSpeed(speed, aniName);

    /// <summary>Jumps the playing clip to its end.</summary>
    [LuaMember]
    public void ForceEndCurAni2(UIAni2? ani) => ani?.ForceEndCurAni(1f);

    [LuaMember]
    public string? GetIsPlaying2(UIAni2? ani) => ani?.GetIsPlaying();

    [LuaMember]
    public void SampleAni2(UIAni2? ani, string? aniName, float progress, bool isPause) => ani?.Sample(aniName, progress, isPause);

    [LuaMember]
    public bool FindAnim(UIAni2? ani, string? animName) => ani is not null && ani.FindAni(animName) != -1;

    [LuaMember]
    public bool IsTransformAniName(UIAni2? ani, string? name) => ani is not null && ani.IsTransformAniName(name);

    [LuaMember]
    public string?[]? GetAllTransformAniName(UIAni2? ani) => ani?.GetAllTransformAniName();

    /// <summary>The open or close sound of the UI's <see cref="UIAudio"/>; nothing without one.</summary>
    [LuaMember]
    public void PlayCanvasSfx(bool isOpen)
    {
        if (GetComponent<UIAudio>() is not { } audio) return;
        if (isOpen) audio.PlayCanvasOpenSfx();
        else audio.PlayCanvasCloseSfx();
    }
}
