/*
 * Measures how fast battle numbers are shown and ended through TopNumAux, using prefabs and a clip
 * written inline as JSON. Setup creates the host first, then the main camera and the entities, and
 * finally runs both benchmark bodies several times so that measurement starts with pools already
 * in use. ShowAndReturn works on one entity of its own, while the hundred-number case works on the
 * crowd list, and both advance the shared value field that supplies the digits.
 */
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
/// parked again, with no clone. And 100 numbers on 20 entities, four damage numbers and a skill
/// number each, started and ended by each entity's <c>DelNum(nil)</c>.
/// </summary>
[MemoryDiagnoser]
public class BattleNumberBenchmarks
{
    private const string Template = "ui/bench/battlenum.prefab";

    private const string Clip = """{ "length": 0.25, "curves": [ { "path": "Num", "property": "localScale.y", "keys": [[0, 1], [0.25, 1.5]] } ] }""";

    /// <summary>
    /// The reference 2 resolves to the child whose id is 2, and the start and end animation names
    /// must match an entry in mList, here Pop.
    /// </summary>
    private const string Number = """
        { "root": { "name": "BattleNum", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
          "components": [
            { "type": "UIBattleNum", "fields": { "ShowType": 1, "numText": { "ref": 2 }, "posInit": [0.5, 1], "posInitOffset": 0.4, "timeWait": 0.5,
              "aniStartMid": "Pop", "aniEndMid": "Pop" } },
            { "type": "UIAni2", "fields": { "mList": [ { "name": "Pop", "type": 1, "clipAni": { "asset": "ui/bench/pop.anim" } } ] } } ],
          "children": [ { "id": 2, "name": "Num", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
            "components": [ { "type": "TextMeshText", "fields": { "fontSize": 40 } } ] } ] } }
        """;

    private const string Skill = "ui/bench/battleskill.prefab";

    private const string SkillNumber = """
        { "root": { "name": "Skill", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
          "components": [
            { "type": "UIBattleNumSkill", "fields": { "posSkill": [0, 1], "numberPanel": { "ref": 2 }, "timeWaitSkillNum": 0.5,
              "aniStartSkill": "Pop", "aniChangeSkill": "Pop", "aniEndSkill": "Pop" } },
            { "type": "UIAni2", "fields": { "mList": [ { "name": "Pop", "type": 1, "clipAni": { "asset": "ui/bench/pop.anim" } } ] } } ],
          "children": [ { "id": 2, "name": "Digits", "layer": "UI", "transform": { "rect": true },
            "children": [ { "name": "D0", "layer": "UI", "transform": { "rect": true }, "components": [ { "type": "TextMeshText", "fields": { "fontSize": 30 } } ] } ] } ] } }
        """;

    private const int Entities = 20;

    private readonly List<TopNumAux> crowd = [];
    private UIBenchHost host = null!;
    private TopNumAux numbers = null!;
    private int value;

    [GlobalSetup]
    public void Setup()
    {
        host = new UIBenchHost(new Dictionary<string, string> { ["bench/battlenum.prefab"] = Number, ["bench/battleskill.prefab"] = SkillNumber, ["bench/pop.anim"] = Clip });
        var main = new SceneObject("_MainCamera").AddComponent<Camera>();
        UIFactory.Instance!.CameraMain = main;
        var entity = EntityFactory.CreateEntity(1, "Target", "Bench", "Root");
        entity.Transform.Position = new System.Numerics.Vector3(0, 0, 10);
        numbers = entity.SceneObject.AddComponent<TopNumAux>();
        for (var i = 0; i < Entities; i++)
        {
            var other = EntityFactory.CreateEntity(100 + i, "Crowd", "Bench", "Root");
            // Integer division centres the row: with 20 entities, x runs from -10 to 9.
            other.Transform.Position = new System.Numerics.Vector3(i - Entities / 2, 0, 12);
            crowd.Add(other.GetTopNumAux());
        }
        host.Host.Step();
        for (var i = 0; i < 100; i++) ShowAndReturn();
        for (var i = 0; i < 5; i++) HundredNumbersOnTwentyEntities();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ShowAndReturn()
    {
        // Adding 7 flips the parity on each call, even at the wrap (994 becomes 1), so the boolean
        // argument below alternates.
        value = (value + 7) % 1000;
        numbers.ShowNum(Template, value, (value & 1) == 0, value % 90, null);
        // Index 0 is the number just shown, because each call clears its own number before it
        // returns.
        numbers.LiveNumbers(Template)[0].GetComponent<UIBattleNum>()!.Clear();
    }

    /// <summary>
    /// The 100 is 20 entities times 4 plus 1 numbers, so results are reported per number; change it
    /// together with Entities or the inner loop count.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 100)]
    public void HundredNumbersOnTwentyEntities()
    {
        foreach (var entity in crowd)
        {
            for (var i = 0; i < 4; i++) entity.ShowNum(Template, ++value % 1000, (i & 1) == 0, 0, null);
            entity.ShowNumSkill(Skill, value % 1000, 7, null);
        }
        // A second loop ends the numbers, so all 100 have been shown before the first DelNum call.
        foreach (var entity in crowd) entity.DelNum(null);
    }
}
