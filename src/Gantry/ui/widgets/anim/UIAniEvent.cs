using Gantry.Engine.UI.Events;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Anim;

/// <summary>A moment of a legacy-clip player, with a clip name or a cue key.</summary>
[LuaExport]
public sealed class UIAniEvent : UIEvent<string>;
