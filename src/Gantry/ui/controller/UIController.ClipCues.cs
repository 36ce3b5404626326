using Gantry.Lua;
using Gantry.UI.Widgets.Anim;

namespace Gantry.UI.Controller;

// Cues of a named-clip player for the scripts. Unlike the other bindings these give the player
// first, not the UI's table, and end with the name of the clip now playing (nil when none).
public sealed partial class UIController
{
    /// <summary>Calls (player, cue, playing clip) for each cue a clip raises.</summary>
    [LuaMember]
    public void AddAniOnAnimateCue(UIAni2? ani, LuaFunction? luaFunc) =>
        BindClipCue(ani, luaFunc, (a, call) => a.onCue.AddListener(cue => call([cue])), ClearAniOnAnimateCue);

    [LuaMember]
    public void ClearAniOnAnimateCue(UIAni2? ani) => ani?.onCue.RemoveAllListeners();

    /// <summary>Calls (player, playing clip) when a clip lifts its click block.</summary>
    [LuaMember]
    public void AddAniCancelClickBlockAnimateCue(UIAni2? ani, LuaFunction? luaFunc) =>
        BindClipCue(ani, luaFunc, (a, call) => a.onCancelClickBlock.AddListener(() => call([])), ClearAniCancelClickBlockAnimateCue);

    [LuaMember]
    public void ClearAniCancelClickBlockAnimateCue(UIAni2? ani) => ani?.onCancelClickBlock.RemoveAllListeners();

    /// <summary>Calls (player, child path, clip name, playing clip) when a clip asks a child to play.</summary>
    [LuaMember]
    public void AddPlayChildAni(UIAni2? ani, LuaFunction? luaFunc) =>
        BindClipCue(ani, luaFunc, (a, call) => a.onPlayChildAni.AddListener((path, clip) => call([path, clip])), ClearPlayChildAni);

    [LuaMember]
    public void ClearPlayChildAni(UIAni2? ani) => ani?.onPlayChildAni.RemoveAllListeners();

    private void BindClipCue(UIAni2? ani, LuaFunction? luaFunc, Action<UIAni2, Action<object?[]>> addListener, Action<UIAni2> clear) =>
        RecordBinding(ani, luaFunc, addListener, clear, (player, values) => [player, .. values, player.GetIsPlaying()]);
}
