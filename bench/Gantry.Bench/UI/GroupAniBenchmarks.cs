using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Serialization.Templates;
using Gantry.Runtime;
using Gantry.UI.Widgets.GroupAnim;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of a layout sweep over 200 items, each with position, rotation, scale and alpha
/// elements: while every item moves (each element writes), and while every item waits for its
/// start (its progress does not change, so nothing is written).
/// </summary>
[MemoryDiagnoser]
public class GroupAniBenchmarks
{
    private const int ItemCount = 200;

    private HeadlessHost host = null!;
    private LayoutAni row = null!;

    /// <summary>Every item waits for a start a day away instead of moving.</summary>
    [Params(false, true)]
    public bool Waiting { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        // Moving items take 100 s (6000 frames), so every frame changes each element by a visible step.
        (host, row) = Waiting ? Sweep(firstDelay: 86_400f, duration: 0.5f) : Sweep(firstDelay: 0f, duration: 100f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameOfASweepOf200Items()
    {
        if (!row.IsPlaying(0)) row.ScheduleAll(AniType.In);
        host.Step();
    }

    private static (HeadlessHost, LayoutAni) Sweep(float firstDelay, float duration)
    {
        var host = new HeadlessHost();
        var items = string.Join(",", Enumerable.Range(0, ItemCount).Select(i =>
            $$"""{ "name": "Item{{i}}", "transform": { "rect": true, "sizeDelta": [60, 40], "anchoredPosition": [{{i * 70}}, 0] } }"""));
        var element = $$"""{ "enabled": true, "duration": {{duration}} }""";
        var template = TemplateReader.Read($$"""
            { "root": { "name": "Row", "transform": { "rect": true },
              "components": [ { "type": "LayoutAni", "fields": { "firstDelay": {{firstDelay}}, "delayScale": 0, "playAniParam": { "enabled": false },
                "posAniParam": {{element}}, "rotationAniParam": {{element}}, "scaleAniParam": {{element}}, "alphaAniParam": {{element}} } } ],
              "children": [ {{items}} ] } }
            """, "ui/bench/row.prefab");
        var row = Instantiator.Instantiate(template).GetComponent<LayoutAni>()!;
        host.Step(3);
        return (host, row);
    }
}
