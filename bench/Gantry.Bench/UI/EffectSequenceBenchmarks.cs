using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Runtime;
using Gantry.UI.Widgets.Sequencer;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of 50 effect players, each playing a sequence with a colour curve and an uber
/// material item (a float and a vector) on its own image, all sharing one uber material: every
/// image renders its private copy, written once in the frame. With <see cref="Playing"/> false the
/// same 50 images are stepped idle, so the difference is the sequencer's cost.
/// </summary>
[MemoryDiagnoser]
public class EffectSequenceBenchmarks
{
    private const int SequenceCount = 50;

    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Playing { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>();
        var shared = new Material(UIUberShader.shaderName, "Shared");
        var config = new UITweenSequenceConfig { effects = [Item(Colour()), Item(Glow())] };
        for (var i = 0; i < SequenceCount; i++)
        {
            var node = new SceneObject("Player" + i, withRect: true);
            node.Transform.SetParent(canvas.Transform, keepWorldPose: false);
            var player = node.AddComponent<UITweenPlayer>();
            node.AddComponent<UITweenSequence>().configPairs.Add(new UITweenSequenceConfigWrap { name = "Glow", config = config });
            node.AddComponent<Image>().Material = shared;
            if (Playing) player.Play("Glow", null);
        }
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneFrame() => host.Step();

    private static UITweenSequenceItem Item(UITweenEffectConfig effect) => new() { itemType = SequenceItemType.Effect, effectConfig = effect, duration = 1e6f };

    private static UITweenEffectImageSettingConfig Colour() => new()
    {
        propType = ImageProp.Color,
        colorMask = Vector4Mask.X | Vector4Mask.Y,
        colorRCurve = AnimationCurve.Linear(0, 0, 1, 1),
        colorGCurve = AnimationCurve.Linear(0, 1, 1, 0),
    };

    private static UITweenEffectUberMaterialConfig Glow() => new()
    {
        props =
        [
            new PropAniSetting { propName = UIUberShader.Property.RotateSpeed, type = PropItemType.FloatEase, floatEnd = 1 },
            new PropAniSetting { propName = UIUberShader.Property.TintColor, vectorStart = new Vector4(0.4f, 0.2f, 0.6f, 1), vectorEnd = Vector4.One },
        ],
    };
}
