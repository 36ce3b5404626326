/*
 * Drives dropdowns and input fields with simulated clicks and keys and checks what they report,
 * show and store. A test creates its own UIFixture and takes a ready widget from NewDropdown or
 * NewInputField, or assembles a field by hand when it needs another kind of label or a
 * placeholder. Type and Tap send keys and step the host so that the widget meets them frame by
 * frame. Listeners append to lists, so the asserts cover the order and number of events as well as
 * the final state. Click points are literal positions with y growing upwards, so they must change
 * together with the rectangles in the builders.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.Tests.UI.Widgets;

public class DropdownAndInputFieldTests
{
    public DropdownAndInputFieldTests() => EngineTemplateTypes.Ensure();

    [Fact]
    public void A_dropdown_lists_its_options_on_click_and_reports_the_chosen_index()
    {
        using var ui = new UIFixture();
        var dropdown = NewDropdown(ui, out var caption);
        dropdown.AddOptions(["Low", "Medium", "High"]);
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();

        ui.Click(new Vector2(200, 930));
        Assert.True(dropdown.IsExpanded);
        // The template's own Item toggle sits in an inactive object and must not show up here; the
        // names come from the listed copies, built from index and option text.
        var items = ui.Host.World.FindActive<Dropdown>()!.SceneObject.GetComponentsInChildren<Toggle>().Select(t => t.SceneObject.Name);
        Assert.Equal(["Item 0: Low", "Item 1: Medium", "Item 2: High"], items);

        // Items stack down from the template's item at 850..900.
        ui.Click(new Vector2(200, 775));

        // With 50 px items, index 0 covers y 850 to 900, index 1 covers 800 to 850 and index 2
        // covers 750 to 800, so the click at 775 chooses High.
        Assert.Equal([2], changes);
        Assert.Equal("High", caption.Text);
        Assert.False(dropdown.IsExpanded);
        // IsExpanded is already false right after the click, but the list object is looked up one
        // frame later, once its removal has taken effect.
        ui.Host.Step();
        Assert.Null(dropdown.SceneObject.Transform.Find("Dropdown List"));
    }

    [Fact]
    public void The_open_dropdown_list_marks_the_current_option_and_the_mark_follows_a_choice()
    {
        using var ui = new UIFixture();
        var dropdown = NewDropdown(ui, out _);
        dropdown.AddOptions(["Low", "Medium", "High"]);
        dropdown.Value = 1;
        ui.Host.Step();

        ui.Click(new Vector2(200, 930));
        Assert.Equal([false, true, false], ItemMarks(dropdown));

        // y 875 lies in the first item, 850 to 900. The step after it lets the closed list go
        // before the next click opens another, since ItemMarks finds the list by name.
        ui.Click(new Vector2(200, 875));
        ui.Host.Step();
        ui.Click(new Vector2(200, 930));
        Assert.Equal(0, dropdown.Value);
        Assert.Equal([true, false, false], ItemMarks(dropdown));
    }

    [Fact]
    public void A_click_beside_an_open_dropdown_list_closes_it_without_a_change()
    {
        using var ui = new UIFixture();
        var dropdown = NewDropdown(ui, out _);
        dropdown.AddOptions(["A", "B"]);
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();

        ui.Click(new Vector2(200, 930));
        // The point is far right of the dropdown and its list, which both span x 100 to 400, so it
        // can't choose an item.
        ui.Click(new Vector2(1500, 300));

        Assert.False(dropdown.IsExpanded);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_dropdown_value_outside_its_options_is_clamped_and_warned_about_once()
    {
        using var ui = new UIFixture();
        using var log = EngineLog.Capture();
        var dropdown = NewDropdown(ui, out var caption);
        dropdown.Options = [new DropdownOption("A"), new DropdownOption("B")];
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);

        dropdown.Value = 5;
        dropdown.Value = -2;
        dropdown.Value = 9;

        // Two options allow the indices 0 and 1: 5 becomes 1, -2 becomes 0 and 9 becomes 1.
        // Listeners get the clamped index, and three bad values in a row leave a single warning,
        // for the first of them.
        Assert.Equal([1, 0, 1], changes);
        Assert.Equal("B", caption.Text);
        Assert.Equal(["Dropdown \"Dropdown\": value 5 is outside its 2 options; it becomes 1."], log.Warnings.Select(entry => entry.Message));
    }

    /// <summary>
    /// The text runs a, ab, a, ac; the left arrow then puts the caret between a and c, so x lands
    /// there and gives axc with the caret at 2.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    public void Typing_into_a_focused_input_field_changes_it_per_key_and_either_enter_key_ends_the_edit_once(KeyCode enter)
    {
        using var ui = new UIFixture();
        var field = NewInputField(ui, out var label);
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        ui.Host.Step();

        ui.Click(new Vector2(200, 530));
        Assert.True(field.IsFocused);
        Type(ui, "ab");
        Tap(ui, KeyCode.Backspace);
        Type(ui, "c");
        Tap(ui, KeyCode.LeftArrow);
        Type(ui, "x");
        Assert.Equal(2, field.CaretPosition);
        var caret = (RectTransform)label.Transform.Find("Caret")!;
        // The caret is a child of the label, placed at the width of the text before it; with the
        // caret at 2 that text is "ax", not the whole "axc".
        Assert.Equal(label.WidthOf("ax"), caret.AnchoredPosition.X, 3);
        Tap(ui, enter);
        // The edit is over, so these keys must reach neither the text nor the listeners; a field
        // that still listened would add to changes and put a second entry in ends.
        Type(ui, "ignored");
        Tap(ui, enter);

        Assert.Equal(["a", "ab", "a", "ac", "axc"], changes);
        Assert.Equal(["axc"], ends);
        Assert.Equal("axc", label.Text);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Escape_restores_the_text_from_before_the_edit_and_a_press_elsewhere_ends_it()
    {
        using var ui = new UIFixture();
        var field = NewInputField(ui, out _);
        field.Text = "name";
        field.CharacterLimit = 6;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        ui.Host.Step();

        ui.Click(new Vector2(200, 530));
        Type(ui, "12345");
        // Four characters are there and the limit is 6, so 1 and 2 fit while 3, 4 and 5 are
        // dropped.
        Assert.Equal("name12", field.Text);
        Tap(ui, KeyCode.Escape);
        Assert.Equal("name", field.Text);

        ui.Click(new Vector2(200, 530));
        Type(ui, "!");
        ui.Click(new Vector2(1500, 100));

        // Escape ends the edit too and reports the restored text. The second edit starts from
        // "name", appends the mark at the end and is closed by the press outside the field.
        Assert.Equal(["name", "name!"], ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Backspace_held_repeats_after_half_a_second_twenty_times_a_second()
    {
        using var ui = new UIFixture();
        var field = NewInputField(ui, out _);
        field.Text = new string('x', 30);
        ui.Host.Step();
        ui.Click(new Vector2(200, 530));

        ui.Mouse.PressKey(KeyCode.Backspace);
        // 29 frames stay just short of the half-second delay, so the press alone has removed a
        // character. The 31 that follow bring the hold to 60 frames, or one second. 30 less eleven
        // is 19, and the accepted range allows one either way.
        ui.Host.Step(29);
        Assert.Equal(29, field.Text.Length);
        ui.Host.Step(31);
        ui.Mouse.ReleaseKey(KeyCode.Backspace);
        // Shows that the repeat stops with the key: at twenty a second, ten more frames would take
        // about three further characters and leave 16, below the range.
        ui.Host.Step(10);

        // Pressed at 0 s, then repeated at 0.5 s and every 0.05 s to 1 s: eleven in all.
        Assert.InRange(field.Text.Length, 18, 20);
    }

    [Fact]
    public void A_text_mesh_input_field_shows_its_text_in_a_text_mesh_text()
    {
        using var ui = new UIFixture();
        var field = UIFixture.Add<InputField>("Field", ui.Canvas.Transform, 100, 500, 400, 60);
        field.SceneObject.AddComponent<Image>();
        var text = UIFixture.Add<Gantry.Engine.UI.TextMesh.TextMeshText>("Text", field.Transform, 0, 0, 400, 60);
        text.RaycastTarget = false;
        field.TextComponent = text;
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        ui.Host.Step();

        ui.Click(new Vector2(200, 530));
        Type(ui, "한글 ok");
        // Fetched while the field is still being edited; the position is compared after Return, so
        // ending the edit must leave the caret object where the last character put it.
        var caret = (RectTransform)text.Transform.Find("Caret")!;
        Tap(ui, KeyCode.Return);

        Assert.Equal("한글 ok", text.Text);
        Assert.Equal(text.WidthOf("한글 ok"), caret.AnchoredPosition.X, 3);
        Assert.Equal(["한글 ok"], ends);
    }

    // Typed markup of each kind the label reads, and typed text that closes the escape itself.
    [Theory]
    [InlineData("<color=#ff0000>x</color>", false)]
    [InlineData("<quad Size=8>", false)]
    [InlineData("<color=#ff0000>x</color>", true)]
    [InlineData("<link=a>b</link>", true)]
    [InlineData("<sprite=0>", true)]
    [InlineData("</noparse><color=#ff0000>x</color>", true)]
    [InlineData("<noparse><<color=#ff0000>x</color>>", false)]
    public void Markup_a_player_types_shows_as_written_while_the_placeholder_keeps_its_markup(string typed, bool textMesh)
    {
        using var ui = new UIFixture();
        var field = UIFixture.Add<InputField>("Field", ui.Canvas.Transform, 100, 500, 400, 60);
        field.SceneObject.AddComponent<Image>();
        TextGraphic label = textMesh
            ? UIFixture.Add<Gantry.Engine.UI.TextMesh.TextMeshText>("Text", field.Transform, 0, 0, 400, 60)
            : UIFixture.Add<Label>("Text", field.Transform, 0, 0, 400, 60);
        label.RaycastTarget = false;
        var placeholder = UIFixture.Add<Label>("Placeholder", field.Transform, 0, 0, 400, 60);
        placeholder.Text = "<color=#00ff00>name</color>";
        field.TextComponent = label;
        field.Placeholder = placeholder;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();
        // The placeholder's colour tag is read as markup: four visible letters and one colour,
        // unlike the typed text checked below.
        Assert.Equal(("name", 1), Shown(placeholder));

        ui.Click(new Vector2(200, 530));
        Type(ui, typed);

        Assert.Equal(typed, field.Text);
        Assert.Equal(typed, changes[^1]);
        // The label's string may hold escapes that the field's text lacks, so it goes through the
        // markup reader and the result is compared: the same characters as typed, with no colour,
        // link or quad recognised.
        var shown = TextGenerator.ReadMarkup(label.Text, label.GenerationSettings(Vector2.Zero, 1f));
        Assert.Equal(typed, shown.Text);
        Assert.Empty(shown.Colors);
        Assert.Empty(shown.Links);
        Assert.Empty(shown.Quads);
        var caret = (RectTransform)label.Transform.Find("Caret")!;
        Assert.Equal(label.WidthOf(label.Text), caret.AnchoredPosition.X, 3);
        // The equality above would also hold if both widths were zero, so the caret must in
        // addition lie beyond the width of one x.
        Assert.True(caret.AnchoredPosition.X > label.WidthOf("x"));
    }

    [Fact]
    public void Text_set_from_code_shows_as_written_and_reads_back_unchanged()
    {
        using var ui = new UIFixture();
        var field = NewInputField(ui, out var label);

        field.Text = "a<color=#ff0000>b</color>";
        // Reads the text back and sets it again with more markup. If the getter returned the
        // label's escaped form, this round trip would escape it twice and the asserts below would
        // fail.
        field.SetTextWithoutNotify(field.Text + "<quad Size=8>");

        Assert.Equal("a<color=#ff0000>b</color><quad Size=8>", field.Text);
        Assert.Equal(("a<color=#ff0000>b</color><quad Size=8>", 0), Shown(label));
    }

    /// <summary>
    /// Runs the label's string through the markup reader and returns the characters left to draw
    /// with the number of colours found, so 0 means that tags were kept as plain text.
    /// </summary>
    private static (string Text, int Colors) Shown(TextGraphic text)
    {
        var markup = TextGenerator.ReadMarkup(text.Text, text.GenerationSettings(Vector2.Zero, 1f));
        return (markup.Text, markup.Colors.Count);
    }

    private static void Type(UIFixture ui, string text)
    {
        // One character per frame, so that a listener sees each intermediate text; tests that
        // compare the whole list of changes rely on this.
        foreach (var character in text)
        {
            ui.Mouse.TypeText(character.ToString());
            ui.Host.Step();
        }
    }

    /// <summary>
    /// Two frames pass after the tap, so its effect has settled before the caller checks the widget
    /// or sends the next key.
    /// </summary>
    private static void Tap(UIFixture ui, KeyCode key)
    {
        ui.Mouse.TapKey(key);
        ui.Host.Step();
        ui.Host.Step();
    }

    /// <summary>Whether each listed item's check mark is drawn, in the options' order.</summary>
    private static bool[] ItemMarks(Dropdown dropdown) =>
        dropdown.SceneObject.Transform.Find("Dropdown List")!.SceneObject.GetComponentsInChildren<Toggle>()
            .Select(item => item.Graphic!.Enabled).ToArray();

    /// <summary>A 300 x 60 dropdown at (100, 900); its template (200 high) hangs below it with a 50 px item, with a check mark, at its top.</summary>
    private static Dropdown NewDropdown(UIFixture ui, out Label caption)
    {
        var dropdown = UIFixture.Add<Dropdown>("Dropdown", ui.Canvas.Transform, 100, 900, 300, 60);
        dropdown.SceneObject.AddComponent<Image>();
        caption = UIFixture.Add<Label>("Label", dropdown.Transform, 0, 0, 300, 60);
        // The caption covers the whole dropdown; with raycasts off, clicks go to the dropdown's
        // own Image instead of stopping at the text. The item's label and check mark are set the
        // same way for the item.
        caption.RaycastTarget = false;
        dropdown.CaptionText = caption;
        var template = UIFixture.Add<Image>("Template", dropdown.Transform, 0, -200, 300, 200);
        // Offset 150 in a template 200 high whose bottom is at y 700 puts the item at 850 to 900.
        // The click points in the tests are derived from this.
        var item = UIFixture.Add<Toggle>("Item", template.Transform, 0, 150, 300, 50);
        item.SceneObject.AddComponent<Image>();
        UIFixture.Add<Label>("Item Label", item.Transform, 0, 0, 300, 50).RaycastTarget = false;
        var mark = UIFixture.Add<Image>("Item Checkmark", item.Transform, 0, 0, 10, 50);
        mark.RaycastTarget = false;
        item.Graphic = mark;
        // Kept inactive so that the template is neither drawn nor clickable itself; the tests
        // expect to find just the listed copies.
        template.SceneObject.SetActive(false);
        dropdown.Template = template.RectTransform;
        return dropdown;
    }

    /// <summary>A 400 x 60 field at (100, 500) whose text fills it.</summary>
    private static InputField NewInputField(UIFixture ui, out Label label)
    {
        var field = UIFixture.Add<InputField>("Field", ui.Canvas.Transform, 100, 500, 400, 60);
        field.SceneObject.AddComponent<Image>();
        label = UIFixture.Add<Label>("Text", field.Transform, 0, 0, 400, 60);
        label.RaycastTarget = false;
        field.TextComponent = label;
        return field;
    }
}
