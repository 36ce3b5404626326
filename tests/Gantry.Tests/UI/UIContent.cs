/*
 * Writes a source tree of JSON templates, clips, materials and PNG images, then has ContentBuilder
 * turn it into the package that Package returns. The first read of Package runs Build, which
 * registers component types, writes the sources and builds last; later reads get the same path.
 * The JSON comes from small helpers and constants that nest as plain text: Window wraps nodes such
 * as Panel and ButtonNode, so commas between pieces are the caller's job. Node names, asset paths
 * and colour ids are matched across the templates, so a rename must be made on both sides.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Runtime;
using Gantry.Tools.Build;
using Gantry.Util;

namespace Gantry.Tests.UI;

/// <summary>
/// The UI templates, colour table and images the window tests load, built once per test run with
/// the content builder into packaged storage in a temp folder. Hosts read it; nothing writes to it.
/// </summary>
public static class UIContent
{
    /// <summary>
    /// A window name is its template's path without "assets/ui/" and ".prefab", so
    /// "test/plainwindow" stands for "assets/ui/test/plainwindow.prefab" written in Build. Changing
    /// one without the other leaves the name with no template.
    /// </summary>
    public const string PlainWindow = "test/plainwindow";
    public const string ChildPanel = "test/childpanel";
    public const string OrderedWindow = "test/orderedwindow";
    public const string WidgetWindow = "test/widgetwindow";
    public const string InputWindow = "test/inputwindow";
    public const string LayoutWindow = "test/layoutwindow";
    public const string SoundWindow = "test/soundwindow";
    public const string TextWindow = "test/textwindow";
    public const string EffectWindow = "test/effectwindow";
    public const string RootEffectWindow = "test/rooteffectwindow";
    public const string LazyEffectWindow = "test/lazyeffectwindow";
    /// <summary>
    /// The widget window gets this many panels, named "Widget0" to "Widget49".
    /// </summary>
    public const int WidgetCount = 50;

    /// <summary>
    /// Lazy's default mode lets one thread run Build while others wait, so test classes running in
    /// parallel share one package. An exception from Build is kept as well and thrown again on
    /// later reads, so one broken template fails all the tests that need the package.
    /// </summary>
    private static readonly Lazy<string> package = new(Build);

    /// <summary>The package folder holding "bundles/android".</summary>
    public static string Package => package.Value;

    /// <summary>
    /// Lays out a temp folder with "source" and "package" side by side and returns the latter. The
    /// template writes may come in any order, since the files name one another by path only and the
    /// builder runs after them.
    /// </summary>
    private static string Build()
    {
        FrameworkTypes.Register();
        // The test probes are registered under the type names they declare, next to the
        // framework's types, so that templates can name them like other components.
        Gantry.Engine.Serialization.Types.TypeRegistry.Component<ActiveProbe>(ActiveProbe.TypeName);
        Gantry.Engine.Serialization.Types.TypeRegistry.Component<Widgets.BattleNum.InstantiationProbe>(Widgets.BattleNum.InstantiationProbe.TypeName);
        // A fresh GUID keeps two test runs at the same time out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "gantry-tests", "ui-content-" + Guid.NewGuid().ToString("N"));
        // Hooked up before the first write, so the remains of a build that fails half-way are also
        // removed at exit.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        var source = Path.Combine(root, "source");
        Write(source, "assets/ui/test/plainwindow.prefab", Window("PlainWindow", Panel("Panel", 400, 300, [1, 0, 0]) + "," + ButtonNode()));
        Write(source, "assets/ui/test/childpanel.prefab", ChildTemplate());
        Write(source, "assets/ui/test/orderedwindow.prefab", Window("OrderedWindow", Panel("Panel", 400, 300, [0, 1, 0]) + "," + SubCanvas()));
        Write(source, "assets/ui/test/widgetwindow.prefab", Window("WidgetWindow",
            string.Join(",", Enumerable.Range(0, WidgetCount).Select(i => Panel("Widget" + i, 40, 40, [0, 0, 1])))));
        Write(source, "assets/ui/test/inputwindow.prefab", Window("InputWindow", InputNodes));
        Write(source, "assets/ui/test/layoutwindow.prefab", Window("LayoutWindow", LayoutNodes()));
        // The third argument adds components to the window object itself, here the sound and the
        // clip player, whose clip needs the "Button" node that SoundButton supplies under "Root".
        Write(source, "assets/ui/test/soundwindow.prefab", Window("SoundWindow", SoundButton, SoundWindowPlayer));
        Write(source, "assets/ui/test/grow.anim", GrowClip);
        Write(source, "assets/ui/test/textwindow.prefab", Window("TextWindow", TextNodes));
        WriteEmojiContent(source);
        Write(source, "assets/ui/test/effectwindow.prefab", Window("EffectWindow", EffectLoaderNode));
        // Two loaders of the same effect, one with aniByRoot and one without, so both cases can be
        // compared in one window; the button is there for the "In" clip to scale.
        Write(source, "assets/ui/test/rooteffectwindow.prefab", Window("RootEffectWindow", $"{FollowingLoaderNode}, {EffectLoaderNode}, {ButtonNode()}", SoundWindowPlayer));
        Write(source, "assets/ui/test/sparkle.prefab", Sparkle);
        Write(source, "assets/ui/test/lazyeffectwindow.prefab", Window("LazyEffectWindow", MaskedEffectPlayerNode + "," + BadgeNode));
        Write(source, "assets/ui/test/glow.prefab", Glow);
        Write(source, "assets/ui/test/mirror.prefab", Mirror);
        Write(source, "assets/ui/test/fadeglow.prefab", FadeGlow);
        Write(source, "assets/ui/test/ratebar.prefab", RateBar);
        Write(source, "assets/ui/test/ratebar.mat", """{ "shader": "UI/Default", "floats": { "_Percent": 1 } }""");
        Write(source, "assets/ui/test/slide.anim", """{ "length": 1, "curves": [ { "property": "localPosition.x", "keys": [[0, 0], [1, 10]] } ] }""");
        // Two states, each naming its clip by path. The clips change different properties,
        // localPosition.x and localScale.x, so the transform tells which one plays.
        Write(source, "assets/ui/test/mover.asset", """{ "type": "AnimatorController", "fields": { "layers": [ { "states": [ { "name": "Slide", "clip": { "asset": "ui/test/slide.anim" } }, { "name": "Twinkle", "clip": { "asset": "ui/test/twinkle.anim" } } ] } ] } }""");
        Write(source, "assets/ui/test/stateonly.anim", """{ "length": 1, "legacy": false, "curves": [ { "property": "localPosition.x", "keys": [[0, 0], [1, 10]] } ] }""");
        Write(source, "assets/ui/test/twinkle.anim", """{ "length": 1, "curves": [ { "property": "localScale.x", "keys": [[0, 1], [1, 2]] } ] }""");
        Write(source, "assets/ui/serialization_uicolor.asset", ColorTable);
        WriteSpritePng(source, "assets/ui/guires/red.png", 255, 0, 0);
        WriteSpritePng(source, "assets/ui/guires/blue.png", 0, 0, 255);
        // RGBA takes 4 bytes a pixel, so 3 x 2 needs 24 bytes and 2 x 2 needs 16. The pixels are
        // all zero, so only the size tells the two sprites apart.
        GantryUtils.SaveTexture(new Texture(3, 2, new byte[24]), Path.Combine(source, "assets/ui/guires/icons.atlas/star.png"));
        GantryUtils.SaveTexture(new Texture(2, 2, new byte[16]), Path.Combine(source, "assets/ui/guires/icons.atlas/coin.png"));
        WriteFrameSequence(source);
        Write(source, "assets/misc/sleepmode/sleepmode.prefab", SleepMode);
        Widgets.BattleNum.BattleNumContent.Write(source);
        Write(source, "assets/ui/test/seethrough.mat", """{ "shader": "UI/Default", "colors": { "_Color": [0.3, 0.8, 1, 1] } }""");
        Entity.Models.ModelContent.Write(source);
        // Must follow the writes, as a file added to the source folder after it would not reach
        // the package.
        ContentBuilder.Build(source, Path.Combine(root, "package"), null);
        return Path.Combine(root, "package");
    }

    /// <summary>
    /// Wraps nodes in a full window: a canvas object with a "Root" child that stretches over it,
    /// anchors 0 to 1 with no extra size. layoutChildren is a comma-separated list of nodes and
    /// becomes Root's children, so a panel is found at "Root/Panel". extraComponents is pasted
    /// straight after the last component and must therefore be empty or begin with a comma. In a $$
    /// string only doubled braces insert a value, which leaves single braces as JSON.
    /// </summary>
    private static string Window(string name, string layoutChildren, string extraComponents = "") => $$"""
        { "root": { "name": "{{name}}", "layer": "UI", "transform": { "rect": true },
          "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" }, { "type": "GraphicRaycaster" }, { "type": "CanvasGroup" }, { "type": "TestActiveProbe" }{{extraComponents}} ],
          "children": [ { "name": "Root", "tag": "UINode", "layer": "UI",
            "transform": { "rect": true, "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            "children": [ {{layoutChildren}} ] } ] } }
        """;

    /// <summary>
    /// Sizes and channels are ints, so no culture can write a decimal comma into the JSON. The
    /// channels are 0 or 1 and alpha is fixed at 1: [1, 0, 0] gives an opaque red image.
    /// </summary>
    private static string Panel(string name, int width, int height, int[] rgb) => $$"""
        { "name": "{{name}}", "layer": "UI", "transform": { "rect": true, "sizeDelta": [{{width}}, {{height}}] },
          "components": [ { "type": "Image", "fields": { "color": [{{rgb[0]}}, {{rgb[1]}}, {{rgb[2]}}, 1] } } ] }
        """;

    private static string ButtonNode() => """
        { "name": "Button", "layer": "UI", "transform": { "rect": true, "sizeDelta": [100, 40] },
          "components": [ { "type": "Image" }, { "type": "Button" } ] }
        """;

    // The window's open sound, and its clip player whose "In" grows the button's width over half a second.
    private const string SoundWindowPlayer = """
        , { "type": "UIAudio" },
        { "type": "UIAni2", "fields": { "mList": [ { "name": "In", "type": 1, "clipAni": { "asset": "ui/test/grow.anim" } } ] } }
        """;

    /// <summary>
    /// The path starts below the window object, so it finds only a node named "Button" directly
    /// under "Root"; SoundWindow and RootEffectWindow, which use the clip, both have one.
    /// </summary>
    private const string GrowClip = """
        { "length": 0.5, "curves": [ { "path": "Root/Button", "property": "localScale.x", "keys": [[0, 1], [0.5, 2]] } ] }
        """;

    // A button with the framework's effect in the middle of the screen.
    private const string SoundButton = """
        { "name": "Button", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 80] },
          "components": [ { "type": "Image" }, { "type": "Button" }, { "type": "UIButtonEffect" } ] }
        """;

    /// <summary>
    /// A yellow node with a Canvas of its own inside the window's canvas, so the window has two
    /// canvases whose sorting can be compared.
    /// </summary>
    private static string SubCanvas() => """
        { "name": "Badge", "layer": "UI", "transform": { "rect": true, "sizeDelta": [50, 50] },
          "components": [ { "type": "Canvas" }, { "type": "UIComponentOrder", "fields": { "Order": 5 } },
                          { "type": "Image", "fields": { "color": [1, 1, 0, 1] } } ] }
        """;

    // A row of three elements 50, 60 and 70 wide, and a panel fitted around a column of two items 30 and 40 high.
    private static string LayoutNodes() => """
        { "name": "Row", "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 50] },
          "components": [ { "type": "HorizontalLayoutGroup", "fields": { "spacing": 10, "childForceExpandWidth": false } } ],
          "children": [
            { "name": "A", "layer": "UI", "transform": { "rect": true }, "components": [ { "type": "LayoutElement", "fields": { "preferredWidth": 50 } } ] },
            { "name": "B", "layer": "UI", "transform": { "rect": true }, "components": [ { "type": "LayoutElement", "fields": { "preferredWidth": 60 } } ] },
            { "name": "C", "layer": "UI", "transform": { "rect": true }, "components": [ { "type": "LayoutElement", "fields": { "preferredWidth": 70 } } ] } ] },
        { "name": "Panel", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 10] },
          "components": [ { "type": "VerticalLayoutGroup", "fields": { "childForceExpandHeight": false } },
                          { "type": "ContentSizeFitter", "fields": { "verticalFit": 2 } }, { "type": "LayoutElement" } ],
          "children": [
            { "name": "Item1", "layer": "UI", "transform": { "rect": true }, "components": [ { "type": "LayoutElement", "fields": { "preferredHeight": 30 } } ] },
            { "name": "Item2", "layer": "UI", "transform": { "rect": true }, "components": [ { "type": "LayoutElement", "fields": { "preferredHeight": 40 } } ] } ] }
        """;

    /// <summary>
    /// Unlike a window, this template has no "Root" level, so the label is found as plain "Label".
    /// The position (7, 9) and size 120 x 80 are not zero, so a reset of either would show.
    /// CustomColorID 2 is orange in ColorTable, where the colour test expects (1, 0.5, 0, 1).
    /// </summary>
    private static string ChildTemplate() => """
        { "root": { "name": "ChildPanel", "layer": "UI",
          "transform": { "rect": true, "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5], "sizeDelta": [120, 80], "anchoredPosition": [7, 9] },
          "components": [ { "type": "Image", "fields": { "color": [0, 1, 1, 1] } }, { "type": "Button" } ],
          "children": [ { "name": "Label", "layer": "UI", "transform": { "rect": true },
            "components": [ { "type": "Label", "fields": { "text": "child" } }, { "type": "UICustomColor", "fields": { "CustomColorID": 2 } } ] } ] } }
        """;

    // A toggle in the middle of the screen, a slider 200 units below it, and one of each other standard widget.
    private const string InputNodes = """
        { "name": "Toggle", "layer": "UI", "transform": { "rect": true, "sizeDelta": [100, 40] },
          "components": [ { "type": "Image" }, { "type": "Toggle" } ] },
        { "name": "Slider", "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 40], "anchoredPosition": [0, -200] },
          "components": [ { "type": "Image" }, { "type": "Slider", "fields": { "maxValue": 10 } } ] },
        { "name": "Dropdown", "layer": "UI", "transform": { "rect": true, "anchoredPosition": [-600, 300] },
          "components": [ { "type": "Image" }, { "type": "Dropdown" } ] },
        { "name": "InputField", "layer": "UI", "transform": { "rect": true, "anchoredPosition": [-600, 100] },
          "components": [ { "type": "Image" }, { "type": "InputField" } ] },
        { "name": "Scrollbar", "layer": "UI", "transform": { "rect": true, "anchoredPosition": [-600, -100] },
          "components": [ { "type": "Image" }, { "type": "Scrollbar" } ] },
        { "name": "ScrollView", "layer": "UI", "transform": { "rect": true, "anchoredPosition": [-600, -300] },
          "components": [ { "type": "Image" }, { "type": "ScrollRect" } ] },
        { "name": "Button", "layer": "UI", "transform": { "rect": true, "sizeDelta": [160, 60], "anchoredPosition": [600, 300] },
          "components": [ { "type": "Image" }, { "type": "Button" } ] },
        { "name": "List", "layer": "UI", "transform": { "rect": true, "sizeDelta": [300, 300], "anchoredPosition": [600, -200] },
          "components": [ { "type": "Image" }, { "type": "ScrollRect" } ],
          "children": [ { "name": "Cell", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 80] }, "components": [ { "type": "Image" } ] } ] },
        { "name": "Bin", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 200], "anchoredPosition": [200, -300] },
          "components": [ { "type": "Image" }, { "type": "ComForJudgeArea", "fields": { "type": "Recycle", "pos": "Left" } } ] }
        """;

    // An emoji chat line 400 x 200 at font size 30 with its pivot in the lower left corner, a
    // text-mesh text and a label; texts have the child pool's lower-left pivot so positions read plainly.
    private const string TextNodes = """
        { "name": "Chat", "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 200], "pivot": [0, 0] },
          "components": [ { "type": "UIEmojiText", "fields": { "fontSize": 30 } } ] },
        { "name": "Mesh", "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 200], "anchoredPosition": [0, -300] },
          "components": [ { "type": "TextMeshText", "fields": { "fontSize": 30 } } ] },
        { "name": "Label", "layer": "UI", "transform": { "rect": true, "sizeDelta": [400, 60], "anchoredPosition": [0, 300] },
          "components": [ { "type": "Label", "fields": { "fontSize": 20 } } ] }
        """;

    // The emoji atlas "01" (a 20 x 10 sprite "wide" and a 10 x 10 "square"), the item templates and the face "grin".
    private static void WriteEmojiContent(string source)
    {
        // At 4 bytes a pixel, 20 x 10 makes 800 bytes and 10 x 10 makes 400. One sprite is twice
        // as wide as high and the other square, so a size that ignores the aspect shows up.
        GantryUtils.SaveTexture(new Texture(20, 10, new byte[800]), Path.Combine(source, "assets/ui/guires/emoji/01.atlas/wide.png"));
        GantryUtils.SaveTexture(new Texture(10, 10, new byte[400]), Path.Combine(source, "assets/ui/guires/emoji/01.atlas/square.png"));
        // The item templates differ in their components: the icon is only an image, the button can
        // be clicked too, and the link has UIEmojiLink in place of an image.
        Write(source, "assets/ui/emoji/emojiicon.prefab", EmojiItem("EmojiIcon", """{ "type": "Image" }"""));
        Write(source, "assets/ui/emoji/emojibutton.prefab", EmojiItem("EmojiButton", """{ "type": "Image" }, { "type": "Button" }"""));
        Write(source, "assets/ui/emoji/emojilink.prefab", EmojiItem("EmojiLink", """{ "type": "UIEmojiLink" }, { "type": "Button" }"""));
        Write(source, "assets/ui/emoji/face/grin.prefab", EmojiItem("grin", """{ "type": "Image" }"""));
    }

    /// <summary>
    /// components is one or more JSON objects separated by commas, without the array brackets,
    /// which are added here.
    /// </summary>
    private static string EmojiItem(string name, string components) => $$"""
        { "root": { "name": "{{name}}", "layer": "UI", "transform": { "rect": true }, "components": [ {{components}} ] } }
        """;

    /// <summary>
    /// The path keeps "ui/" and the extension but drops "assets/", as the clip and material
    /// references in these templates do. aniByRoot is left out, so this loader runs with the
    /// component's default.
    /// </summary>
    private const string EffectLoaderNode = """
        { "name": "Loader", "layer": "UI", "transform": { "rect": true },
          "components": [ { "type": "AdaptiveEffectLoader", "fields": { "_realLoadPath": "ui/test/sparkle.prefab" } } ] }
        """;

    /// <summary>
    /// Only the name and aniByRoot differ from EffectLoaderNode, so a difference in how the two
    /// play comes from that flag.
    /// </summary>
    private const string FollowingLoaderNode = """
        { "name": "Following", "layer": "UI", "transform": { "rect": true },
          "components": [ { "type": "AdaptiveEffectLoader", "fields": { "_realLoadPath": "ui/test/sparkle.prefab", "aniByRoot": true } } ] }
        """;

    // A player under a mask of layer 2, asking to be clipped by it and sorted from 10.
    private const string MaskedEffectPlayerNode = """
        { "name": "Mask", "layer": "UI", "transform": { "rect": true, "sizeDelta": [100, 100] },
          "components": [ { "type": "Image" }, { "type": "UIMask", "fields": { "maskLayer": 5 } } ],
          "children": [ { "name": "Player", "layer": "UI", "transform": { "rect": true },
            "components": [ { "type": "LazyEffectPlayer", "fields": { "EffectPath": "/ui/test/glow.prefab", "NeedUIModelMask": true, "EffectBaseOrder": 10 } } ] } ] }
        """;

    // A player with no path, for scripts to name one.
    private const string BadgeNode = """
        { "name": "Badge", "layer": "UI", "transform": { "rect": true, "sizeDelta": [50, 50] },
          "components": [ { "type": "LazyEffectPlayer" } ] }
        """;

    // A glow that fades out over half a second when turned off.
    private const string FadeGlow = """
        { "root": { "name": "FadeGlow", "transform": {},
          "components": [ { "type": "EffectController", "fields": { "LifeTime": 10, "DelayTurnOff": 0.5 } },
            { "type": "ParticleSystem", "fields": { "playOnAwake": false } }, { "type": "ParticleSystemRenderer" } ] } }
        """;

    // A bar whose material shows a progress in "_Percent".
    private const string RateBar = """
        { "root": { "name": "RateBar", "transform": {},
          "components": [ { "type": "EffectController", "fields": { "LifeTime": 10 } } ],
          "children": [ { "name": "Bar", "transform": {},
            "components": [ { "type": "MeshRenderer", "fields": { "materials": [ { "asset": "ui/test/ratebar.mat" } ] } } ] } ] } }
        """;

    // A drawn effect, away from the origin and scaled as authored, sorted at 500 plus the player's base.
    private const string Glow = """
        { "root": { "name": "Glow", "transform": { "position": [3, 4, 0], "scale": [2, 2, 2] },
          "components": [ { "type": "ParticleSystem", "fields": { "playOnAwake": false } }, { "type": "ParticleSystemRenderer" }, { "type": "UIRendererOrder" } ] } }
        """;

    // An effect that plays, and loads, itself: a mistake of authoring that must not nest without end.
    private const string Mirror = """
        { "root": { "name": "Mirror", "layer": "UI", "transform": {},
          "components": [ { "type": "LazyEffectPlayer", "fields": { "EffectPath": "ui/test/mirror.prefab" } },
            { "type": "AdaptiveEffectLoader", "fields": { "_realLoadPath": "ui/test/mirror.prefab" } } ] } }
        """;

    // An effect object with one clip, which it does not play by itself.
    private const string Sparkle = """
        { "root": { "name": "Sparkle", "layer": "UI", "transform": {},
          "components": [ { "type": "LegacyAnimation", "fields": { "clips": [ { "asset": "ui/test/twinkle.anim" } ], "clip": { "asset": "ui/test/twinkle.anim" }, "playAutomatically": false } } ] } }
        """;

    // The blink loops between 0.5 and 1 once per second.
    private const string SleepMode = """
        { "root": { "name": "SleepMode", "transform": {},
          "components": [ { "type": "SleepModeBlinkEye", "fields": { "curve": { "keys": [[0, 0.5], [0.5, 1]] }, "durationIn": 1, "durationOut": 1 } } ] } }
        """;

    /// <summary>
    /// ChildTemplate, the colour test and the facade test count on ID 2 being orange, (1, 0.5, 0),
    /// which reads as "ff7f00". ID 77 must stay unused here, since the colour test takes it for an
    /// unknown id.
    /// </summary>
    private const string ColorTable = """
        { "type": "UIColorDataObject", "fields": { "datas": [
          { "Name": "white", "Tag": "", "Color": [1, 1, 1, 1], "ID": 1 },
          { "Name": "orange", "Tag": "warm", "Color": [1, 0.5, 0, 1], "ID": 2 } ] } }
        """;

    /// <summary>The hero frames "ultra0" to "ultra4" (each 1 x 1, its red the frame number) without "ultra2".</summary>
    private static void WriteFrameSequence(string source)
    {
        foreach (var frame in new[] { 0, 1, 3, 4 })
        {
            var path = Path.Combine(source, $"assets/ui/guires/noalpha/heroframesequence/ultra/ultra{frame}.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // One RGBA pixel with the frame number as its red: frame 3 is [3, 0, 0, 255], so a
            // loaded pixel tells which frame it came from.
            GantryUtils.SaveTexture(new Texture(1, 1, [(byte)frame, 0, 0, 255]), path);
        }
    }

    /// <summary>
    /// Makes an opaque 2 x 2 image of one colour and its import file. With four equal pixels,
    /// sampling anywhere inside the image gives the same colour, filtered or not.
    /// </summary>
    private static void WriteSpritePng(string source, string relativePath, byte r, byte g, byte b)
    {
        var path = Path.Combine(source, relativePath);
        GantryUtils.SaveTexture(new Texture(2, 2, [r, g, b, 255, r, g, b, 255, r, g, b, 255, r, g, b, 255]), path);
        // The import settings sit beside the image under its full name, as in "red.png.import",
        // and give it a sprite with a border of zero. The atlas images are written without such a
        // file.
        File.WriteAllText(path + ".import", """{ "sprite": { "border": [0, 0, 0, 0] } }""");
    }

    /// <summary>
    /// Writes one text file below source, replacing one that is there, and makes its folder first
    /// because File.WriteAllText would throw without it. relativePath must not begin with a slash:
    /// Path.Combine drops source before a rooted path. Being internal, it is open to other content
    /// writers of the test project.
    /// </summary>
    internal static void Write(string source, string relativePath, string content)
    {
        var path = Path.Combine(source, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    /// <summary>
    /// Runs while the process exits, when a failed delete should not spoil the run. IOException
    /// covers a file still in use as well as a folder that was never made.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's temp clean-up.
        }
    }
}
