/*
 * Checks text legibility in the sample with one contrast formula fed from three sources. Two tests
 * parse the template files as JSON without starting the game: one compares each text with its
 * direct parent's solid colour, the other with the colours that animation clips give that parent.
 * The third starts the game and reads live colours page by page, after scripts have run. Each
 * collects its failures in a list and asserts at the end, so one run names them all.
 */
using System.Text.Json.Nodes;
using Gantry.Engine.UI;
using Gantry.UI;

namespace Gantry.Tests.Startup;

/// <summary>
/// The sample's windows: every text drawn straight on a solid coloured element reads at a contrast
/// of at least 4.5:1, in the templates, in every colour the element's clips give it, and on every
/// gallery page once its script has set its colours.
/// </summary>
[Collection(StartupRuns.Name)]
public sealed class SampleTextContrastTests
{
    private const double Readable = 4.5;
    private static readonly string[] TextTypes = ["Label", "UIEmojiText", "TextMeshText"];
    private static readonly double[] White = [1, 1, 1, 1];

    /// <summary>
    /// White on black gives (1 + 0.05) / (0 + 0.05) = 21. Mid grey 0.5 has a luminance of about
    /// 0.214, so white on it gives 1.05 / 0.264, about 3.98, and equal colours give 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1.0, 1, 1 }, new[] { 0.0, 0, 0 }, 21.0)]
    [InlineData(new[] { 1.0, 1, 1 }, new[] { 0.5, 0.5, 0.5 }, 3.98)]
    [InlineData(new[] { 0.5, 0.5, 0.5 }, new[] { 0.5, 0.5, 0.5 }, 1.0)]
    public void The_contrast_ratio_follows_the_relative_luminance_of_both_colours(double[] text, double[] background, double ratio) =>
        Assert.Equal(ratio, Contrast(text, background), 2);

    [Fact]
    public void Every_text_on_a_solid_coloured_element_of_the_sample_s_templates_reads_at_4_5_to_1()
    {
        var unreadable = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(DemoSample.SourceFolder, "assets"), "*.prefab", SearchOption.AllDirectories))
        {
            var root = JsonNode.Parse(File.ReadAllText(file))!["root"]!;
            // The root has no parent, hence the null: a text on the root itself is not paired with
            // a background.
            foreach (var (name, text, background) in TextsOnSolidColour(root, null))
            {
                var ratio = Contrast(text, background);
                if (ratio < Readable) unreadable.Add($"{Path.GetFileName(file)} {name}: {ratio:0.00} ({string.Join(",", text)} on {string.Join(",", background)})");
            }
        }
        Assert.True(unreadable.Count == 0, string.Join("\n", unreadable));
    }

    [Fact]
    public void Every_text_on_an_element_its_clips_recolour_reads_at_4_5_to_1_in_every_colour_a_clip_keys()
    {
        var assets = Path.Combine(DemoSample.SourceFolder, "assets");
        var unreadable = new List<string>();
        foreach (var file in Directory.EnumerateFiles(assets, "*.prefab", SearchOption.AllDirectories))
        {
            // Clip paths are relative to the assets folder, and a node comes back once for each
            // different clip it names.
            foreach (var (node, clipPath) in ClipsOnImages(JsonNode.Parse(File.ReadAllText(file))!["root"]!))
            {
                var image = Colour(Component(node, "Image")!["fields"]);
                var clip = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, clipPath)))!;
                foreach (var colour in KeyedColours(clip, image))
                {
                    foreach (var child in node["children"]?.AsArray() ?? [])
                    {
                        // Only direct children count, since a deeper text may be drawn on
                        // something else; children without a text component are skipped.
                        if (TextTypes.FirstOrDefault(type => Component(child!, type) is not null) is not { } type) continue;
                        var ratio = Contrast(Colour(Component(child!, type)!["fields"]), colour);
                        if (ratio < Readable) unreadable.Add($"{Path.GetFileName(file)} {node["name"]}/{child!["name"]} under {clipPath}: {ratio:0.00} on {string.Join(",", colour)}");
                    }
                }
            }
        }
        Assert.True(unreadable.Count == 0, string.Join("\n", unreadable));
    }

    [Fact]
    public void Every_text_on_a_solid_coloured_element_of_every_gallery_page_reads_at_4_5_to_1_with_the_colours_its_script_set()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var lua = run.Lua!.lua!;
        lua.DoString("""galleryId = require("demo.gallery").Open() pageCount = #require("demo.gallery.pages")""", "=test");
        var window = UIFactory.Instance!.GetUI(Convert.ToInt32(lua.GetPath("galleryId")))!;
        var unreadable = new List<string>();

        // Page numbers start at 1, as Lua list indices do.
        for (var page = 1; page <= Convert.ToInt32(lua.GetPath("pageCount")); page++)
        {
            using (var showPage = window.LuaObj!.GetFunction("ShowPage")) showPage!.Call(window.LuaObj, page);
            // The space after the number matters: without it, waiting for page 1 would also accept
            // a line about page 10.
            Assert.True(run.StepUntil(() => run.Logged($"Demo: gallery page {page} ")), run.LogText);
            // A second for the page's opening scripts and clips to set their colours.
            run.Host.Step(60);
            foreach (var text in window.gameObject!.GetComponentsInChildren<TextGraphic>())
            {
                if (SolidParent(text) is not { } background) continue;
                var ratio = Contrast(Channels(text.Color), Channels(background.Color));
                if (ratio < Readable) unreadable.Add($"page {page} {text.Name} \"{text.Text}\": {ratio:0.00} ({text.Color} on {background.Color})");
            }
        }
        Assert.True(unreadable.Count == 0, string.Join("\n", unreadable));
    }

    // The shown, opaque image without a sprite that the text is drawn straight on, or null; a mask
    // that hides its own graphic draws nothing behind the text.
    private static Image? SolidParent(TextGraphic text) =>
        text.IsActiveAndEnabled && text.Text.Length > 0 && text.Transform.Parent?.SceneObject.GetComponent<Image>() is { IsActiveAndEnabled: true, Sprite: null } image
            && image.Color.A >= 1 && image.GetComponent<Engine.UI.Masks.Mask>() is not { IsActiveAndEnabled: true, ShowMaskGraphic: false }
            ? image
            : null;

    /// <summary>
    /// Drops alpha, leaving the three channels the luminance formula reads.
    /// </summary>
    private static double[] Channels(Engine.Core.Color colour) => [colour.R, colour.G, colour.B];

    /// <summary>Each text object whose parent is an opaque image with no sprite, with both colours.</summary>
    private static IEnumerable<(string Name, double[] Text, double[] Background)> TextsOnSolidColour(JsonNode node, double[]? parentColour)
    {
        var components = node["components"]?.AsArray() ?? [];
        var text = components.FirstOrDefault(component => TextTypes.Contains((string?)component!["type"]));
        // The text is judged against the colour handed down by its parent, not against an image on
        // its own node.
        if (text is not null && parentColour is not null) yield return ((string)node["name"]!, Colour(text["fields"]), parentColour);
        var image = components.FirstOrDefault(component => (string?)component!["type"] == "Image");
        // The "is var" pattern matches null too and only names the fields, so the image needs its
        // own null check. An image without a colour entry counts as opaque white. A sprite, an
        // alpha below 1 or no image at all gives null, and that null replaces any colour from
        // further up, so a grandparent's colour never reaches the text.
        var solid = image?["fields"] is var fields && image is not null && fields?["sprite"] is null && Colour(fields)[3] >= 1 ? Colour(fields) : null;
        foreach (var child in node["children"]?.AsArray() ?? [])
        {
            foreach (var pair in TextsOnSolidColour(child!, solid)) yield return pair;
        }
    }

    private static JsonNode? Component(JsonNode node, string type) =>
        node["components"]?.AsArray().FirstOrDefault(component => (string?)component!["type"] == type);

    /// <summary>Each node with a solid image and the clips (".anim" assets) its components name.</summary>
    private static IEnumerable<(JsonNode Node, string Clip)> ClipsOnImages(JsonNode node)
    {
        // As "is var" also matches null, the second lookup is what proves that the node has an
        // image. Alpha is not looked at here.
        if (Component(node, "Image")?["fields"] is var fields && Component(node, "Image") is not null && fields?["sprite"] is null)
        {
            foreach (var clip in AssetPaths(node["components"]!).Where(path => path.EndsWith(".anim", StringComparison.Ordinal)).Distinct())
                yield return (node, clip);
        }
        foreach (var child in node["children"]?.AsArray() ?? [])
        {
            foreach (var found in ClipsOnImages(child!)) yield return found;
        }
    }

    /// <summary>
    /// Walks the JSON to any depth and yields the string under each "asset" key. Null members and
    /// items are skipped, and plain values under other keys yield nothing.
    /// </summary>
    private static IEnumerable<string> AssetPaths(JsonNode node) => node switch
    {
        JsonObject record => record.SelectMany(pair => pair.Key == "asset" && pair.Value is JsonValue value ? [(string)value!] : pair.Value is null ? [] : AssetPaths(pair.Value)),
        JsonArray list => list.SelectMany(item => item is null ? [] : AssetPaths(item)),
        _ => [],
    };

    /// <summary>
    /// The colours a clip gives its own object at each of its colour keys: keyed channels at their
    /// key values, the others straight between their keys, unkeyed channels from the image.
    /// </summary>
    private static IEnumerable<double[]> KeyedColours(JsonNode clip, double[] image)
    {
        // Builds one entry per channel, in r, g, b order: its keys as time and value pairs, or
        // null when the clip does not key it. A curve counts only when its path is empty or
        // missing, because a path would point at another object.
        var channels = new[] { "r", "g", "b" }.Select(channel => clip["curves"]!.AsArray()
            .FirstOrDefault(curve => (string?)curve!["property"] == "color." + channel && string.IsNullOrEmpty((string?)curve!["path"]))?["keys"]!.AsArray()
            .Select(key => (Time: (double)key![0]!, Value: (double)key[1]!)).ToArray()).ToArray();
        // Merges the key times of the three channels without repeats. With red keyed at 0 and 1
        // and green at 0.5, three colours result, for times 0, 1 and 0.5. A clip that keys no
        // colour channel yields none.
        var times = channels.Where(keys => keys is not null).SelectMany(keys => keys!.Select(key => key.Time)).Distinct();
        return times.Select(time => channels.Select((keys, i) => keys is null ? image[i] : ValueAt(keys, time)).ToArray());
    }

    private static double ValueAt((double Time, double Value)[] keys, double time)
    {
        // Finds the first key at or after the time, which relies on the keys being in time order.
        var after = Array.FindIndex(keys, key => key.Time >= time);
        // Index 0 means the time is at or before the first key, and -1 that it lies past the last,
        // so the nearest end value holds.
        if (after <= 0) return keys[after < 0 ? ^1 : 0].Value;
        var (from, to) = (keys[after - 1], keys[after]);
        // The earlier key lies strictly before the time, so the divisor is above zero. From 0.2 at
        // time 0 to 0.6 at time 1, time 0.25 gives 0.2 + 0.4 * 0.25 = 0.3.
        return from.Value + (to.Value - from.Value) * (time - from.Time) / (to.Time - from.Time);
    }

    /// <summary>
    /// Without a colour entry the result is opaque white, whose fourth value lets callers read
    /// alpha.
    /// </summary>
    private static double[] Colour(JsonNode? fields) =>
        fields?["color"]?.AsArray().Select(value => (double)value!).ToArray() ?? White;

    /// <summary>The WCAG contrast ratio of two sRGB colours (components 0..1).</summary>
    private static double Contrast(double[] a, double[] b)
    {
        // Taking the larger luminance as the numerator makes the order of the arguments irrelevant
        // and keeps the ratio at 1 or more.
        var (x, y) = (Luminance(a), Luminance(b));
        return (Math.Max(x, y) + 0.05) / (Math.Min(x, y) + 0.05);
    }

    private static double Luminance(double[] colour) =>
        0.2126 * Linear(colour[0]) + 0.7152 * Linear(colour[1]) + 0.0722 * Linear(colour[2]);

    /// <summary>
    /// Undoes the sRGB encoding, since luminance weights apply to linear light: 0.5 becomes about
    /// 0.214.
    /// </summary>
    private static double Linear(double channel) => channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
