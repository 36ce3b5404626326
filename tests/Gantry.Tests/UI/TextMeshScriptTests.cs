/*
 * Runs a Lua script against a hand-built window to check that a text-mesh component found by
 * GetCom takes rich text and reports its links. The host is made before the Lua state and disposed
 * after it, and the bindings are registered before a script runs. The controller becomes the Lua
 * global "window".
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.TextMesh;
using Gantry.Lua;
using Gantry.UI.Controller;

namespace Gantry.Tests.UI;

/// <summary>What scripts reach of text-mesh texts through a window's controller.</summary>
public sealed class TextMeshScriptTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LuaState lua = new();

    public TextMeshScriptTests() => lua.RegisterAllBindings();

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Fact]
    public void A_script_sets_a_text_with_links_and_reads_them_back()
    {
        var window = new SceneObject("Window", withRect: true);
        var label = new SceneObject("Label", withRect: true);
        label.Transform.SetParent(window.Transform, keepWorldPose: false);
        var text = label.AddComponent<TextMeshText>();
        lua.SetPath("window", window.AddComponent<UIController>());

        var results = lua.DoString("""
            local text = window:GetCom(27, "Label")
            text.text = "Open the <link=map>map</link> or the <link=\"bag\">bag</link>"
            local info = text:GetTextInfo(text.text)
            return info.linkCount, info.linkInfo[2].id, info.linkInfo[2].firstCharacterIndex
            """, "links");

        Assert.Equal("Open the <link=map>map</link> or the <link=\"bag\">bag</link>", text.Text);
        // linkInfo counts from 1 in Lua, but firstCharacterIndex counts from 0 and skips the tags:
        // "Open the " is 9, "map" 3 and " or the " 8, so "bag" starts at 20.
        Assert.Equal([2.0, "bag", 20.0], results);
    }
}
