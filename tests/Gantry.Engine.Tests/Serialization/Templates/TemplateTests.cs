/*
 * Checks the way from JSON text to live objects and back. TemplateReader.Read turns text into a
 * template and Instantiator.Instantiate builds scene objects from it, while TemplateWriter turns a
 * template, read or captured from live objects, into text again; DataAssetReader and
 * DataAssetWriter do the same for data assets. The JSON names types such as "TestWidget", so the
 * constructor registers them before a test body runs. Tests that create scene objects first open a
 * HeadlessHost and dispose it at the end, while the tests of broken text and of data assets do
 * without one.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Engine.Tests.Serialization.Templates;

public class TemplateTests
{
    /// <summary>
    /// Objects and components draw their ids from one number space: 1 and 3 are objects, 2 and 4
    /// are widgets. The references point forward (2 to 4), back (4 to 2) and from a component to
    /// its own object (links to 1). The second step leaves out its delay, and the last link is
    /// null. Several tests assert these exact values, so a change here has to be followed there.
    /// </summary>
    private const string WindowJson = """
    {
      "root": {
        "id": 1,
        "name": "Window",
        "layer": "UI",
        "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
        "components": [
          {
            "id": 2, "type": "TestWidget",
            "fields": {
              "count": 3, "duration": 2.5, "flag": true, "text": "hello", "offset": [1, 2, 3],
              "tint": [1, 0, 0], "mood": 7, "numbers": [4, 5], "curve": { "keys": [[0, 1], [2, 3, 0.5, 0.5]], "postWrap": "pingPong" },
              "steps": [ { "label": "in", "delay": 0.5 }, { "label": "out" } ],
              "target": { "ref": 3 }, "partner": { "ref": 4 }, "anchor": { "ref": 3 },
              "icon": { "asset": "ui/icon.png" }, "links": [ { "ref": 1 }, null ]
            }
          }
        ],
        "children": [
          {
            "id": 3, "name": "Panel", "active": false, "tag": "UINode",
            "transform": { "position": [0, 10, 0], "euler": [0, 90, 0], "scale": [2, 2, 2] },
            "components": [ { "id": 4, "type": "TestWidget", "enabled": false, "fields": { "partner": { "ref": 2 } } } ]
          }
        ]
      }
    }
    """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs many times; Ensure
    /// registers on the first call and costs next to nothing afterwards.
    /// </summary>
    public TemplateTests() => TestTypes.Ensure();

    [Fact]
    public void A_template_builds_objects_components_fields_and_internal_references()
    {
        using var host = new HeadlessHost();
        var icon = new Sprite();
        var template = TemplateReader.Read(WindowJson, "ui/window.prefab", new DictionaryResolver(new() { ["ui/icon.png"] = icon }));

        var window = Instantiator.Instantiate(template);

        // Instantiate adds "(Clone)" to the name of the root, while the child below keeps its
        // plain name.
        Assert.Equal("Window(Clone)", window.Name);
        Assert.Equal(Layers.NameToLayer("UI"), window.Layer);
        Assert.Equal(Vector2.One, window.RectTransform!.AnchorMax);
        var panel = window.Transform.GetChild(0).SceneObject;
        Assert.Equal("Panel", panel.Name);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("UINode", panel.Tag);
        Assert.Equal(new Vector3(2, 2, 2), panel.Transform.LocalScale);
        // The angle is compared to three decimals, so a small rounding error in the rotation does
        // not fail the test.
        Assert.Equal(90f, panel.Transform.LocalEulerAngles.Y, 3);

        var widget = window.GetComponent<Widget>()!;
        Assert.Equal((3, 2.5f, true, "hello"), (widget.count, widget.duration, widget.flag, widget.text));
        Assert.Equal(new Vector3(1, 2, 3), widget.offset);
        Assert.Equal(new Color(1, 0, 0), widget.tint);
        Assert.Equal(Mood.Angry, widget.mood);
        Assert.Equal([4, 5], widget.numbers);
        // The second step has no "delay" in the JSON and so keeps the 0 a new Step starts with.
        Assert.Equal([("in", 0.5f), ("out", 0f)], widget.steps.Select(s => (s.label, s.delay)));
        // Both fields hold the reference 3. The type of the field decides what it receives: the
        // SceneObject itself for target, the Transform of that object for anchor.
        Assert.Same(panel, widget.target);
        Assert.Same(panel.Transform, widget.anchor);
        var panelWidget = panel.GetComponent<Widget>()!;
        // The two widgets point at each other, so no order of creation could fill both fields as
        // it goes; references have to be resolved once both components exist.
        Assert.Same(panelWidget, widget.partner);
        Assert.Same(widget, panelWidget.partner);
        Assert.False(panelWidget.Enabled);
        Assert.Same(icon, widget.icon);
        Assert.Equal(new SceneObject?[] { window, null }, widget.links);
        // Widget.Awake notes whether partner was set by then, so this holds only if fields and
        // references are filled in before Awake runs.
        Assert.True(widget.partnerSetAtAwake);
        // The panel is inactive in the template, so its widget is built and filled but not yet
        // awake.
        Assert.Equal(0, panelWidget.awakeCount);
    }

    [Fact]
    public void An_interface_field_takes_the_component_that_implements_it()
    {
        using var host = new HeadlessHost();
        // The reference names the id of the object A, as the marker has no id of its own. The
        // field has the type IFriend, so the reader has to look among the components of A for one
        // that implements it, which Marker does and Widget does not.
        var template = TemplateReader.Read("""
            { "root": { "id": 1, "name": "A", "components": [ { "type": "TestMarker" }, { "type": "TestWidget", "fields": { "friend": { "ref": 1 } } } ] } }
            """, "a.prefab");
        var instance = Instantiator.Instantiate(template);
        Assert.Same(instance.GetComponent<Marker>(), instance.GetComponent<Widget>()!.friend);
    }

    [Fact]
    public void Instances_share_no_lists_or_records()
    {
        using var host = new HeadlessHost();
        var template = TemplateReader.Read(WindowJson, "ui/window.prefab", new DictionaryResolver(new() { ["ui/icon.png"] = new Sprite() }));
        // Both widgets come from the same template object. If instantiation handed out the
        // template's own list or Step, the changes made through the first would show up in the
        // second.
        var first = Instantiator.Instantiate(template).GetComponent<Widget>()!;
        var second = Instantiator.Instantiate(template).GetComponent<Widget>()!;
        first.steps[0].label = "changed";
        first.numbers[0] = 99;
        Assert.Equal("in", second.steps[0].label);
        Assert.Equal(4, second.numbers[0]);
        // Internal references also belong to one instance: each target is the panel of its own
        // window.
        Assert.NotSame(first.target, second.target);
    }

    [Fact]
    public void Values_that_are_no_finite_number_and_one_sided_tangents_read_back_as_they_were_written()
    {
        using var host = new HeadlessHost();
        // This widget is built in code, so LiveCapture has to make the template from the live
        // object before it can be written.
        var live = new SceneObject("Live").AddComponent<Widget>();
        live.duration = float.NaN;
        live.offset = new Vector3(float.PositiveInfinity, float.NegativeInfinity, -0f);
        // The third and fourth values of a key are its tangents. The first and third keys have a
        // number on one side and NaN on the other, the second has an infinity on each side, and
        // the last leaves both to the constructor, so a writer that drops or merges one side is
        // caught.
        CurveKey[] keys = [new(0, 1, float.NaN, 2f), new(1, 2, float.PositiveInfinity, float.NegativeInfinity), new(2, 0, 1f, float.NaN), new(3, 5)];
        live.curve = new AnimationCurve(keys);

        var written = TemplateWriter.Write(LiveCapture.Of(live.SceneObject).Template);
        var back = Instantiator.Instantiate(TemplateReader.Read(written, "live.prefab")).GetComponent<Widget>()!;

        Assert.True(float.IsNaN(back.duration));
        Assert.Equal(live.offset, back.offset);
        Assert.Equal(keys, back.curve!.Keys);
        // Time 0.5 lies between the keys at 0 and 1, so this also compares how the tangents are
        // used, not just how they are stored.
        Assert.Equal(live.curve.Evaluate(0.5f), back.curve.Evaluate(0.5f));
    }

    [Fact]
    public void Writing_and_reading_back_gives_the_same_template()
    {
        using var host = new HeadlessHost();
        var resolver = new DictionaryResolver(new() { ["ui/icon.png"] = new Sprite() });
        var template = TemplateReader.Read(WindowJson, "ui/window.prefab", resolver);
        // The writer gets the resolver as well, since the sprite can be written as a path only if
        // PathOf finds one for it.
        var written = TemplateWriter.Write(template, resolver);
        var again = TemplateReader.Read(written, "ui/window.prefab", resolver);
        // The comparison is between two written texts and not with WindowJson, whose layout and
        // spelling of numbers need not be the writer's. Equal texts show that the second reading
        // lost nothing the writer stores.
        Assert.Equal(written, TemplateWriter.Write(again, resolver));

        var widget = Instantiator.Instantiate(again).GetComponent<Widget>()!;
        Assert.Same(widget.SceneObject.Transform.GetChild(0).SceneObject, widget.target);
        Assert.Equal("out", widget.steps[1].label);
        Assert.Equal((new CurveKey(2, 3, 0.5f, 0.5f), CurveWrap.PingPong), (widget.curve!.Keys[1], widget.curve.PostWrap));
    }

    public static TheoryData<string, string> HandWrittenValues => new()
    {
        { "\"count\": 3.0, \"duration\": 2, \"mood\": \"Angry\"", "3 2 Angry" },
        { "\"count\": 1e2, \"duration\": -0.125e1, \"mood\": 7", "100 -1.25 Angry" },
        { "\"count\": -0, \"duration\": \"-Infinity\", \"text\": null", "0 -Infinity Calm" },
        { "\"duration\": 0.1, \"text\": \"caf\\u00e9 \\\"\u6F22\\\" \\ud83d\\ude00\\n\"", "0 0.1 Calm café \"漢\" 😀\n" },
        { "\"duration\": 1e-3, \"text\": \"\"", "0 0.001 Calm " },
        { "/* a comment */ \"count\": 4, // to the end of the line\n \"duration\": 3", "4 3 Calm" },
    };

    [Theory]
    [MemberData(nameof(HandWrittenValues))]
    public void Hand_written_numbers_names_escapes_and_comments_read_as_the_values_they_mean(string fields, string expected)
    {
        using var host = new HeadlessHost();
        // With two dollar signs a single brace is plain JSON and only {{fields}} is filled in. A
        // row with a // comment needs its own line break, or the comment would swallow the closing
        // braces.
        var json = $$"""{ "root": { "name": "A", "components": [ { "type": "TestWidget", "fields": { {{fields}} } } ] } }""";
        var widget = Instantiator.Instantiate(TemplateReader.Read(json, "ui/hand.prefab")).GetComponent<Widget>()!;
        // Null text adds nothing while empty text adds a space, so the expected "0 0.001 Calm "
        // with its trailing space tells the two apart.
        var text = widget.text is null ? "" : " " + widget.text;
        // The invariant culture keeps the decimal point a point on machines whose language writes
        // a comma.
        Assert.Equal(expected, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{widget.count} {widget.duration} {widget.mood}{text}"));
    }

    /// <summary>
    /// Each row pairs a template holding one mistake with a piece of the message it must cause. A
    /// place is given as the path of object names, so the child B of A is "A/B". The large numbers
    /// guard against silent wrapping: 4294967297 is 2^32 + 1 and would become the id 1 if cut to 32
    /// bits, and 4294967296 would become layer 0.
    /// </summary>
    public static TheoryData<string, string> BrokenTemplates => new()
    {
        { """{ "root": { "name": "A", "components": [ { "type": "NoSuchThing" } ] } }""", "unknown component type 'NoSuchThing' (at A)" },
        { """{ "root": { "name": "A", "children": [ { "name": "B", "components": [ { "type": "TestWidget", "fields": { "cont": 1 } } ] } ] } }""", "TestWidget has no field 'cont' (at A/B, component TestWidget)" },
        { """{ "root": { "name": "A", "components": [ { "type": "TestWidget", "fields": { "count": "three" } } ] } }""", "field 'count' of TestWidget: expected a number, found the text \"three\"" },
        { """{ "root": { "name": "A", "components": [ { "type": "TestWidget", "fields": { "target": { "ref": 9 } } } ] } }""", "no object or component has the id 9" },
        { """{ "root": { "name": "A", "components": [ { "type": "TestWidget", "fields": { "steps": [ { "lable": "x" } ] } } ] } }""", "item 0: TestStep has no field 'lable'" },
        { """{ "root": { "name": "A", "components": [ { "type": "TestWidget", "fields": { "curve": { "keys": [[0, 1]], "wrap": "loop" } } } ] } }""", "field 'curve' of TestWidget: a curve has no member 'wrap'" },
        { """{ "root": { "name": "A", "chidren": [] } }""", "unknown key 'chidren' in an object" },
        { """{ "root": { "name": "A", "layer": "Nowhere" } }""", "no layer is named 'Nowhere'" },
        { """{ "root": { "id": 1, "name": "A", "children": [ { "id": 1, "name": "B" } ] } }""", "the id 1 is used twice" },
        { """{ "root": { "name": "A", """, "not valid JSON" },
        { """[1, 2]""", "expected a JSON object" },
        { """{ "root": { "name": "A", "components": [ { "type": "TestWidget", "fields": { "count": 3000000000 } } ] } }""", "field 'count' of TestWidget: the whole number 3000000000 is outside the 32-bit range" },
        { """{ "root": { "name": "A", "components": [ { "type": "TestWidget", "fields": { "mood": -3000000000 } } ] } }""", "field 'mood' of TestWidget: the whole number -3000000000 is outside the 32-bit range" },
        { """{ "root": { "name": "A", "components": [ { "type": "TestWidget", "fields": { "target": { "ref": 99999999999999999999999 } } } ] } }""", "the whole number 99999999999999999999999 is too large" },
        { """{ "root": { "id": 4294967297, "name": "A" } }""", "the whole number 4294967297 is outside the 32-bit range" },
        { """{ "root": { "name": "A", "layer": 4294967296 } }""", "layer 4294967296 is outside 0..31" },
        { """{ "root": { "name": "A", "hideFlags": 1e30 } }""", "'hideFlags': the whole number 1E+30 is too large" },
    };

    [Theory]
    [MemberData(nameof(BrokenTemplates))]
    public void A_broken_template_is_a_clear_error_naming_the_template(string json, string expected)
    {
        // Read alone must throw; nothing is instantiated, so a mistake shows up at load time and
        // not at the first use of the template.
        var error = Assert.Throws<AssetFormatException>(() => TemplateReader.Read(json, "ui/broken.prefab"));
        Assert.Equal("ui/broken.prefab", error.AssetName);
        // The name appears both as a property and at the start of the message, so a log line with
        // only the message still tells which asset is broken.
        Assert.StartsWith("ui/broken.prefab: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void A_deep_tree_reads_writes_and_reads_back_while_an_endless_nesting_is_refused()
    {
        using var host = new HeadlessHost();
        // Wraps one "Leaf" in the given number of "N" objects. Each level adds an object and an
        // array, so with the outer object and the leaf, Nested(40) is 1 + 80 + 1 = 82 JSON levels
        // deep, well below the limit of 512.
        static string Nested(int depth) =>
            "{ \"root\": " + string.Concat(Enumerable.Repeat("{ \"name\": \"N\", \"children\": [", depth)) + "{ \"name\": \"Leaf\" }" + string.Concat(Enumerable.Repeat("] }", depth)) + " }";

        var template = TemplateReader.Read(Nested(40), "ui/deep.prefab");
        var again = TemplateReader.Read(TemplateWriter.Write(template), "ui/deep.prefab");
        var leaf = Instantiator.Instantiate(again).Transform;
        // The root is the first of the 40 "N" objects, so 40 steps down end at the leaf.
        for (var level = 0; level < 40; level++) leaf = leaf.GetChild(0);
        Assert.Equal("Leaf", leaf.SceneObject.Name);

        // The refusal has to be an ordinary exception: .NET ends the process on a stack overflow,
        // which no caller could catch.
        var error = Assert.Throws<AssetFormatException>(() => TemplateReader.Read(Nested(100_000), "ui/endless.prefab"));
        Assert.Contains("depth of 512", error.Message);
    }

    [Fact]
    public void A_missing_asset_leaves_the_field_empty_with_a_warning()
    {
        using var host = new HeadlessHost();
        // Capturing starts before the read, so the warning is seen whether reading or
        // instantiating raises it.
        using var log = EngineLog.Capture();
        // An empty dictionary makes Load return null for "ui/icon.png". Unlike a bad reference or
        // an unknown field, this is no error, and the rest of the window is still built.
        var template = TemplateReader.Read(WindowJson, "ui/window.prefab", new DictionaryResolver([]));
        Assert.Null(Instantiator.Instantiate(template).GetComponent<Widget>()!.icon);
        Assert.Contains(log.Warnings, w => w.Message.Contains("ui/window.prefab") && w.Message.Contains("ui/icon.png"));
    }

    [Fact]
    public void Data_assets_round_trip_and_report_unknown_types()
    {
        // The colours come with four numbers and with three; three give the same colour as the
        // three-argument constructor.
        var palette = (Palette)DataAssetReader.Read("""{ "type": "TestPalette", "fields": { "title": "warm", "colours": [[1, 0.5, 0, 1], [0, 0, 0]] } }""", "ui/colors.asset");
        Assert.Equal("warm", palette.title);
        Assert.Equal([new Color(1, 0.5f, 0, 1), new Color(0, 0, 0)], palette.colours);
        // The JSON carries no name, so the asset takes the path passed to the reader.
        Assert.Equal("ui/colors.asset", palette.Name);
        var again = (Palette)DataAssetReader.Read(DataAssetWriter.Write(palette), "ui/colors.asset");
        Assert.Equal(palette.colours, again.colours);

        // TestWidget is a registered name, but for a component. The data asset reader must refuse
        // it all the same, and here the whole message is compared.
        var error = Assert.Throws<AssetFormatException>(() => DataAssetReader.Read("""{ "type": "TestWidget" }""", "ui/odd.asset"));
        Assert.Equal("ui/odd.asset: unknown data asset type 'TestWidget'", error.Message);
    }
}
