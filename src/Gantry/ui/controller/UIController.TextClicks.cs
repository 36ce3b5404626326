using Gantry.Engine.UI.TextMesh;
using Gantry.Lua;
using Gantry.UI.Widgets.Text;

namespace Gantry.UI.Controller;

// Clicks inside texts for the scripts: links of text-mesh texts, emoji buttons and links. Each Lua function gets (table, text, the clicked string).
public sealed partial class UIController
{
    /// <summary>Lets the text take pointer hits and reports a click on a link with the link's id; the text's one click slot is replaced.</summary>
    [LuaMember]
    public void AddTMPOnClick(TextMeshText? txtCom, LuaFunction? luaFunc) =>
        AddLuaBinding(txtCom, luaFunc, (text, call) =>
        {
            text.RaycastTarget = true;
            text.SceneObject.GetOrAddComponent<TMPClickListener>().onClick = id => call([id]);
        }, ClearTMPOnClick);

    [LuaMember]
    public void ClearTMPOnClick(TextMeshText? txtCom)
    {
        if (txtCom?.GetComponent<TMPClickListener>() is { } listener) listener.onClick = null;
    }

    [LuaMember]
    public void AddEmojiButtonClick(UIEmojiText? txt, LuaFunction? luaFunc) =>
        AddLuaBinding(txt, luaFunc, (text, call) => text.onButtonClick.AddListener(info => call([info])), ClearEmojiButtonOnClick);

    [LuaMember]
    public void ClearEmojiButtonOnClick(UIEmojiText? txt) => txt?.onButtonClick.RemoveAllListeners();

    [LuaMember]
    public void AddEmojiLinkClick(UIEmojiText? txt, LuaFunction? luaFunc) =>
        AddLuaBinding(txt, luaFunc, (text, call) => text.onLinkClick.AddListener(info => call([info])), ClearEmojiLinkClick);

    [LuaMember]
    public void ClearEmojiLinkClick(UIEmojiText? txt) => txt?.onLinkClick.RemoveAllListeners();
}
