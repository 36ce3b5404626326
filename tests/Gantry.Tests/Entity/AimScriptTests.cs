/*
 * Runs Lua scripts against a hero instantiated from a JSON template and checks what their calls do
 * to the aim and look-at solvers. The constructor registers the framework types, builds the hero
 * and leaves it, its two controllers and the muzzle as Lua globals for the tests' scripts. One
 * test calls script hooks before and after each host step; the other alternates single script
 * calls with runs of frames and reads the solver's weight from C#.
 */
using Gantry.Engine.Animation.IK;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Entity;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Entity;

/// <summary>
/// Scripts on the real interpreter driving a model template that carries the aim and look-at
/// solvers with their controllers: a three-bone arm along +Z ending in a muzzle, and a head.
/// </summary>
public sealed class AimScriptTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;
    private readonly SceneObject hero;

    public AimScriptTests()
    {
        // The template names its components by type, so the types are registered before it is
        // read.
        FrameworkTypes.Register();
        // Each "ref" points at the "id" of a node further down, 5 being the muzzle and 6 the head,
        // so renumbering a node means changing the solver fields as well.
        var template = TemplateReader.Read("""
            { "root": { "id": 1, "name": "Hero", "transform": {},
              "components": [
                { "type": "AimIK", "fields": { "solver": { "aimTransform": { "ref": 5 }, "axis": [0, 0, 1],
                  "bones": [ { "transform": { "ref": 2 }, "weight": 0.25 }, { "transform": { "ref": 3 }, "weight": 0.5 }, { "transform": { "ref": 4 } } ] } } },
                { "type": "AimIKController", "fields": { "WeightSmoothTime": 0.05 } },
                { "type": "LookAtIK", "fields": { "solver": { "head": { "ref": 6 }, "clampWeightHead": 0 } } },
                { "type": "LookAtSimpleController", "fields": { "weight": 0.6, "weightSmoothTime": 0.1 } } ],
              "children": [
                { "id": 2, "name": "Shoulder", "transform": {}, "children": [
                  { "id": 3, "name": "Elbow", "transform": { "position": [0, 0, 1] }, "children": [
                    { "id": 4, "name": "Hand", "transform": { "position": [0, 0, 1] }, "children": [
                      { "id": 5, "name": "Muzzle", "transform": { "position": [0, 0, 0.5] } } ] } ] } ] },
                { "id": 6, "name": "Head", "transform": { "position": [0, 1.7, 0] } } ] } }
            """, "test/hero.prefab");
        hero = Instantiator.Instantiate(template);
        lua = game.PreparedState();
        lua.SetPath("hero", hero);
        // These are globals rather than locals so that chunks run later on the same state can use
        // them; hero has to be set first.
        lua.DoString("""
            aim = hero:GetComponent("AimIKController")
            look = hero:GetComponent("LookAtSimpleController")
            muzzle = hero.transform:Find("Shoulder/Elbow/Hand/Muzzle")
            """);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_script_aims_right_then_left_then_switches_off_and_the_muzzle_follows_each_frame()
    {
        // The script keeps its own count: right from frame 1, left from 31, off from 61, 30 frames
        // each. AfterFrame stores under the same number once the host has stepped, so an entry
        // shows the result of that frame's call.
        lua.DoString("""
            frame = 0
            sideways = {}
            function OnFrame()
              frame = frame + 1
              if frame == 1 then
                aim:SetIKActive(true)
                aim:SetIKPosition(Vector3.New(10, 0, 2.5))
              elseif frame == 31 then
                aim:SetIKPosition(Vector3.New(-10, 0, 2.5))
              elseif frame == 61 then
                aim:SetIKActive(false)
              end
            end
            function AfterFrame() sideways[frame] = muzzle.forward.x end
            """);

        for (var i = 0; i < 90; i++)
        {
            lua.CallFunction("OnFrame");
            game.Host.Step();
            lua.CallFunction("AfterFrame");
        }
        // Sorted by frame number into a zero-based array, frame n sits at n - 1: 29 and 59 are the
        // last frames of the two aims, and 62 is the third frame after the switch-off.
        var sideways = ((LuaTable)lua.GetPath("sideways")!).Pairs().OrderBy(p => (double)p.Key).Select(p => (double)p.Value!).ToArray();

        Assert.Equal(90, sideways.Length);
        Assert.True(sideways[29] > 0.99, $"aimed at +x: {sideways[29]}");
        Assert.True(sideways[59] < -0.99, $"aimed at -x: {sideways[59]}");
        Assert.Equal(0, sideways[89], 3);
        Assert.True(sideways[62] < -0.1 && sideways[62] > sideways[59], "switching off fades the aim out rather than dropping it");
        Assert.False(hero.GetComponent<AimIK>()!.Enabled);
    }

    [Fact]
    public void A_switch_off_while_fading_in_waits_for_the_authored_weight_then_fades_out()
    {
        var solver = hero.GetComponent<LookAtIK>()!.Solver;
        lua.DoString("look:SetLookAtActive(Vector3.New(5, 1.7, -5))");
        game.Host.Step(3);
        // Read on the way up to the authored 0.6; the upper bound of 0.55 below proves that the
        // weight had not arrived when the switch-off came.
        var rising = solver.IKPositionWeight;

        lua.DoString("look:SetLookAtNegative(false)");
        var stillOn = (bool)lua.DoString("return look:CheckInLookAt()")[0]!;
        // Long enough for the rest of the rise and the whole fall after it.
        game.Host.Step(120);

        Assert.InRange(rising, 0.05f, 0.55f);
        Assert.True(stillOn, "the switch-off waits while the weight rises");
        Assert.False((bool)lua.DoString("return look:CheckInLookAt()")[0]!);
        Assert.Equal(0f, solver.IKPositionWeight);
    }
}
