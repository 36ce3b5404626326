/*
 * Checks two lookups by id, each test with its own WindowFixture: texts that Lua loads into
 * UITextContentManager, and colours that UICustomColor takes from the colour table. The text test
 * drives the manager from Lua and reads it back in C#, and each step builds on the state the last
 * one left. The last colour test relies on UIContent's child template, whose label asks for colour
 * 2.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI;

/// <summary>Texts by id from Lua's table, and colours by id from the colour table.</summary>
public sealed class TextAndColorTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Lua_fills_the_text_table_and_an_entry_that_is_no_table_stops_the_load_there()
    {
        fixture.Run("""
            UITextContentManager.Instance:LoadTextMap({ { text = "Start" }, { text = "Quit" }, { other = 1 } })
            """);
        var texts = UITextContentManager.Instance!;
        Assert.Equal(["Start", "Quit", null], new[] { 1, 2, 3 }.Select(id => texts.GetText(id)));

        // A load overwrites by position and clears nothing: entry 1 becomes "Begin", the string at
        // 2 ends the load, so 2 keeps "Quit" from the first load and 3 stays null.
        fixture.Run("""UITextContentManager.Instance:LoadTextMap({ { text = "Begin" }, "not a table", { text = "never read" } })""");
        Assert.Equal(["Begin", "Quit", null], new[] { 1, 2, 3 }.Select(id => texts.GetText(id)));

        var label = new SceneObject("Title", withRect: true);
        // Kept inactive until the id is set, so that activation finds id 2 in place.
        label.SetActive(false);
        label.AddComponent<Label>();
        label.AddComponent<UITextContent>().id = 2;
        label.SetActive(true);
        Assert.Equal("Quit", label.GetComponent<Label>()!.Text);

        fixture.Run("""UITextContentManager.Instance:SetText(2, "Leave")""");
        Assert.Equal("Leave", texts.GetText(2));
        Assert.Equal("Quit", label.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Colour_records_read_and_write_channels_as_bytes_and_give_six_hex_digits()
    {
        var orange = new UIColorData("orange", 1, 0.5f, 0, 1, "warm");
        // 0.5 * 255 is 127.5, which is cut to 127, hence 7f and not 80.
        Assert.Equal("ff7f00", orange.FF);

        orange.ColorR = 128;
        Assert.Equal(128 / 255f, orange.Color.R);
        Assert.Equal(128, orange.ColorR);
    }

    [Fact]
    public void A_text_takes_its_colour_from_the_table_by_id_and_an_unknown_id_leaves_it_alone()
    {
        var child = fixture.Factory.CreateChild(UIContent.ChildPanel, null, -1, null, 0, 0, true, -1, null, 0);
        var label = fixture.Factory.GetUI(child)!.gameObject!.Transform.Find("Label")!.SceneObject;
        Assert.Equal(new Color(1, 0.5f, 0, 1), label.GetComponent<Label>()!.Color);

        var custom = label.GetComponent<UICustomColor>()!;
        label.GetComponent<Label>()!.Color = Color.Black;
        custom.CustomColorID = 77;
        custom.UpdateColor();
        Assert.Equal(Color.Black, label.GetComponent<Label>()!.Color);
    }
}
