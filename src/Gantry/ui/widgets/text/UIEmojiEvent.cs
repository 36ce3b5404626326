using Gantry.Engine.UI.Events;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Text;

/// <summary>A click on an emoji button or link, with the tag's text argument (the link data or the button's sprite name).</summary>
[LuaExport]
public sealed class UIEmojiEvent : UIEvent<string>;
