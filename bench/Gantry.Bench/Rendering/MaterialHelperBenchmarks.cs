using BenchmarkDotNet.Attributes;
using Gantry.Effect;
using Gantry.Effect.Materials;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;

namespace Gantry.Bench.Rendering;

/// <summary>
/// A lookup by name among a renderer's 8 materials plus the start of a float tween on the one found
/// (with its later kill and removal, spread over the batch), and one tween update of 200 running
/// material tween components, each on a renderer of 2 materials.
/// </summary>
[MemoryDiagnoser]
public class MaterialHelperBenchmarks
{
    private const int Batch = 256;
    private const int Animations = 200;
    private HeadlessHost host = null!;
    private TweenSystem tweens = null!;
    private MeshRenderer renderer = null!;
    private Material last = null!;

    [GlobalSetup(Target = nameof(FindByNameAmongEightAndStartAFloatTween))]
    public void SetupLookup()
    {
        Start();
        renderer = new SceneObject("Model").AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [.. Enumerable.Range(0, 8).Select(i => new Material("UI/Default", $"Part{i}"))];
        last = renderer.SharedMaterials[^1]!;
    }

    [GlobalSetup(Target = nameof(UpdateTwoHundredMaterialTweenComponents))]
    public void SetupAnimations()
    {
        Start();
        var entry = new TweenAnimAsset { name = "_Stencil", targetFloat = 8f, duration = 1f, isYoyo = true, yoyoTimes = int.MaxValue, tweenEase = 5 };
        for (var i = 0; i < Animations; i++)
        {
            var trail = new SceneObject("Trail" + i).AddComponent<MeshRenderer>();
            trail.SharedMaterials = [new Material("UI/Default", "A"), new Material("UI/Default", "B")];
            var anim = trail.SceneObject.AddComponent<TweenAnim>();
            anim.PropertyList = [entry];
            anim.Play(0);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Batch)]
    public void FindByNameAmongEightAndStartAFloatTween()
    {
        for (var i = 0; i < Batch; i++) MaterialUtils.TweenFloat(MaterialUtils.GetRendererMaterialByName(renderer, "Part7 (Instance)"), "_Stencil", 4f, 1f);
        Tweens.Kill(last);
        tweens.Update();
    }

    [Benchmark]
    public void UpdateTwoHundredMaterialTweenComponents() => tweens.Update();

    private void Start()
    {
        host = new HeadlessHost();
        tweens = TweenSystem.For(host.Loop);
    }
}
