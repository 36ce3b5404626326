using BenchmarkDotNet.Attributes;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.UI;
using Gantry.UI.Widgets.Text;
using Gantry.Util;

namespace Gantry.Bench.UI;

/// <summary>
/// Setting a 200-character chat line with 10 emoji tags (icons, faces, buttons and a link) on an
/// emoji text, then the two frames that mesh it and lay its pooled items over the placeholders.
/// Two lines alternate, so every set is a change. The baseline is the same two frames with the
/// line unchanged, so the difference is the cost of the new line.
/// </summary>
[MemoryDiagnoser]
public class EmojiTextBenchmarks
{
    private readonly string[] lines = [Line("one"), Line("two")];
    private UIBenchHost ui = null!;
    private UIEmojiText chat = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        ui = new UIBenchHost(new Dictionary<string, string>
        {
            ["emoji/emojiicon.prefab"] = Item("EmojiIcon", """{ "type": "Image" }"""),
            ["emoji/emojibutton.prefab"] = Item("EmojiButton", """{ "type": "Image" }, { "type": "Button" }"""),
            ["emoji/emojilink.prefab"] = Item("EmojiLink", """{ "type": "UIEmojiLink" }, { "type": "Button" }"""),
            ["emoji/face/wink.prefab"] = Item("wink", """{ "type": "Image" }"""),
        }, WriteAtlas);
        _ = UIFactory.Instance;
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var line = new SceneObject("Chat", withRect: true);
        line.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        line.RectTransform!.SizeDelta = new System.Numerics.Vector2(900, 300);
        chat = line.AddComponent<UIEmojiText>();
        chat.FontSize = 28;
        SetLine();
        ui.Host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => ui.Dispose();

    [Benchmark(Baseline = true)]
    public void TwoFrames() => ui.Host.Step(2);

    [Benchmark]
    public void SetChatLine()
    {
        SetLine();
        ui.Host.Step(2);
    }

    private void SetLine() => chat.text = lines[next++ % lines.Length];

    // About 200 characters of markup with 10 tags.
    private static string Line(string word) =>
        $"Player {word}: hi <01sun> all, the raid <2|wink> starts soon <3|01|leaf> bring potions <01leaf> and <01sun> " +
        $"meet at <4|the north gate|gate:{word}|40c0ff> <2|wink> <01sun> ok <3|01|sun> see you <01leaf>";

    private static void WriteAtlas(string uiFolder)
    {
        foreach (var sprite in new[] { "sun", "leaf" })
            GantryUtils.SaveTexture(new Texture(32, 32, new byte[32 * 32 * 4]), Path.Combine(uiFolder, "guires/emoji/01.atlas", sprite + ".png"));
    }

    private static string Item(string name, string components) => $$"""
        { "root": { "name": "{{name}}", "layer": "UI", "transform": { "rect": true }, "components": [ {{components}} ] } }
        """;
}
