using BenchmarkDotNet.Attributes;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.UI;
using Gantry.UI.Widgets.BattleNum;

namespace Gantry.Bench.UI;

/// <summary>
/// One damage number shown over an entity and given back, again and again: after the warm-up the
/// number comes from its pool, is placed through the two cameras, starts its clip chain and is
/// parked again, with no clone.
/// </summary>
[MemoryDiagnoser]
public class BattleNumberBenchmarks
{
    private const string Template = "ui/bench/battlenum.prefab";

    private const string Clip = """{ "length": 0.25, "curves": [ { "path": "Num", "property": "localScale.y", "keys": [[0, 1], [0.25, 1.5]] } ] }""";

    private const string Number = """
        { "root": { "name": "BattleNum", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
          "components": [
            { "type": "UIBattleNum", "fields": { "ShowType": 1, "numText": { "ref": 2 }, "posInit": [0.5, 1], "posInitOffset": 0.4, "timeWait": 0.5,
              "aniStartMid": "Pop", "aniEndMid": "Pop" } },
            { "type": "UIAni2", "fields": { "mList": [ { "name": "Pop", "type": 1, "clipAni": { "asset": "ui/bench/pop.anim" } } ] } } ],
          "children": [ { "id": 2, "name": "Num", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
            "components": [ { "type": "TextMeshText", "fields": { "fontSize": 40 } } ] } ] } }
        """;

    private UIBenchHost host = null!;
    private TopNumAux numbers = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        host = new UIBenchHost(new Dictionary<string, string> { ["bench/battlenum.prefab"] = Number, ["bench/pop.anim"] = Clip });
        var main = new SceneObject("_MainCamera").AddComponent<Camera>();
        UIFactory.Instance!.CameraMain = main;
        var entity = EntityFactory.CreateEntity(1, "Target", "Bench", "Root");
        entity.Transform.Position = new System.Numerics.Vector3(0, 0, 10);
        numbers = entity.SceneObject.AddComponent<TopNumAux>();
        host.Host.Step();
        for (var i = 0; i < 100; i++) ShowAndReturn();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ShowAndReturn()
    {
        value = (value + 7) % 1000;
        numbers.ShowNum(Template, value, (value & 1) == 0, value % 90, null);
        numbers.LiveNumbers(Template)[0].GetComponent<UIBattleNum>()!.Clear();
    }
}
