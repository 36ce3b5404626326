using BenchmarkDotNet.Attributes;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Runtime;
using Gantry.Tools.Build;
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
    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-bench", Guid.NewGuid().ToString("N"));
    private readonly string[] lines = [Line("one"), Line("two")];
    private HeadlessHost host = null!;
    private UIEmojiText chat = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        var package = BuildContent();
        host = InstalledGame.Start(package, Path.Combine(root, "documents"));
        _ = UIFactory.Instance;
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        var line = new SceneObject("Chat", withRect: true);
        line.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        line.RectTransform!.SizeDelta = new System.Numerics.Vector2(900, 300);
        chat = line.AddComponent<UIEmojiText>();
        chat.FontSize = 28;
        SetLine();
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void TwoFrames() => host.Step(2);

    [Benchmark]
    public void SetChatLine()
    {
        SetLine();
        host.Step(2);
    }

    private void SetLine() => chat.text = lines[next++ % lines.Length];

    // About 200 characters of markup with 10 tags.
    private static string Line(string word) =>
        $"Player {word}: hi <01sun> all, the raid <2|wink> starts soon <3|01|leaf> bring potions <01leaf> and <01sun> " +
        $"meet at <4|the north gate|gate:{word}|40c0ff> <2|wink> <01sun> ok <3|01|sun> see you <01leaf>";

    private string BuildContent()
    {
        var source = Path.Combine(root, "source", "assets");
        foreach (var sprite in new[] { "sun", "leaf" })
            GantryUtils.SaveTexture(new Texture(32, 32, new byte[32 * 32 * 4]), Path.Combine(source, "ui/guires/emoji/01.atlas", sprite + ".png"));
        Write(source, "ui/emoji/emojiicon.prefab", Item("EmojiIcon", """{ "type": "Image" }"""));
        Write(source, "ui/emoji/emojibutton.prefab", Item("EmojiButton", """{ "type": "Image" }, { "type": "Button" }"""));
        Write(source, "ui/emoji/emojilink.prefab", Item("EmojiLink", """{ "type": "UIEmojiLink" }, { "type": "Button" }"""));
        Write(source, "ui/emoji/face/wink.prefab", Item("wink", """{ "type": "Image" }"""));
        var package = Path.Combine(root, "package");
        ContentBuilder.Build(Path.Combine(root, "source"), package, null);
        return package;
    }

    private static string Item(string name, string components) => $$"""
        { "root": { "name": "{{name}}", "layer": "UI", "transform": { "rect": true }, "components": [ {{components}} ] } }
        """;

    private static void Write(string folder, string path, string content)
    {
        var file = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, content);
    }
}
