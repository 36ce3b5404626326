/*
 * Compares the per-frame cost of many resting button effects with the cost of a single play
 * request. Setup gives each button the same two shared clips and steps 30 frames before
 * measurement. The idle benchmark steps the whole host, while PlayRequest calls StartAni on one
 * player without stepping a frame.
 */
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;
using Gantry.Runtime;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Buttons;

namespace Gantry.Bench.UI;

/// <summary>
/// 200 buttons with the framework's button effect and a named-clip player resting on "Normal",
/// stepped one frame; and one play request on such a player, alternating "Pressed" and "Normal"
/// (each ends the other's play first).
/// </summary>
[MemoryDiagnoser]
public class ButtonEffectBenchmarks
{
    private const int ButtonCount = 200;

    private HeadlessHost host = null!;
    private UIAni2 player = null!;
    private bool pressed;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        host = new HeadlessHost();
        var normal = Clip("normal", 0.3f);
        var press = Clip("pressed", 0.9f);
        for (var i = 0; i < ButtonCount; i++)
        {
            var button = new SceneObject("Button" + i, withRect: true);
            // The button stays inactive while it is assembled, so its components become active
            // together, after both clips are in mList.
            button.SetActive(false);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            var ani = button.AddComponent<UIAni2>();
            ani.mList.Add(new UIAniClip { name = UIAni2.NORMAL, clipAni = normal });
            ani.mList.Add(new UIAniClip { name = UIAni2.PRESSED, clipAni = press });
            button.AddComponent<UIButtonEffect>();
            button.SetActive(true);
            // Overwritten on each pass, so PlayRequest ends up using the last button's player.
            player = ani;
        }
        host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void IdleFrameOf200Buttons() => host.Step();

    [Benchmark]
    public float PlayRequest()
    {
        // The flag starts false, so the first request plays the pressed clip.
        pressed = !pressed;
        return player.StartAni(pressed ? UIAni2.PRESSED : UIAni2.NORMAL);
    }

    /// <summary>
    /// Both keys hold the same red, so a clip keeps one constant value for its 0.2 seconds; the two
    /// clips differ in red, 0.3 against 0.9.
    /// </summary>
    private static AnimationClip Clip(string name, float red) =>
        new(0.2f, 30f, ClipWrapMode.Once, [new AnimationCurveBinding("", "color.r", new AnimationCurve([new CurveKey(0, red), new CurveKey(0.2f, red)]))], name: name);
}
