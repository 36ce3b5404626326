/*
 * Runs Lua chunks against the effect bindings and checks their results on the same controller from
 * C#. The chunks share one interpreter, so the globals set by the first, such as spawned and id,
 * are what later chunks work on. Bindings are registered before a script runs, and the captured
 * log shows the warnings that a script call leaves behind.
 */
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.UI.Widgets.Masks;

namespace Gantry.Tests.Effect;

/// <summary>What scripts reach of the effect factory and controller, on the real interpreter over a built game with effect templates.</summary>
public sealed class EffectScriptTests : IDisposable
{
    private readonly EffectFactoryFixture fixture = new();
    private readonly LuaState lua = new();
    /// <summary>
    /// Initialised after the fixture, so messages from booting the game are not captured.
    /// </summary>
    private readonly LogCapture log = EngineLog.Capture();

    public EffectScriptTests() => lua.RegisterAllBindings();

    /// <summary>
    /// Goes in reverse order of creation: the interpreter, whose globals refer to effects and
    /// transforms, closes before the game that owns them.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        lua.Dispose();
        fixture.Dispose();
    }

    [Fact]
    public void A_script_mounts_an_effect_on_a_model_changes_its_looks_and_releases_it_by_tag()
    {
        var model = new SceneObject("Model");
        new SceneObject("Hand").Transform.SetParent(model.Transform, keepWorldPose: false);
        lua.SetPath("model", model.Transform);
        // The chunk returns the id straight away, and its callback sets the global spawned later,
        // while frames are stepped. The callback mounts and turns on the effect, so both are done
        // once the wait below ends.
        var results = lua.DoString("""
            spawned = nil
            id = EffectFactory.CreateEffectAsync("effects/fade.prefab", function(fx)
                spawned = fx
                fx:SetNormalEffect(model, "Hand", Vector3.New(0, 0, 1), Vector3.New(0, 0, 0), 0, Vector3.New(0, 0, 0))
                fx:TurnOn()
            end, 5)
            return id
            """, "create");
        fixture.StepUntil(() => lua.DoString("return spawned ~= nil")[0] is true);

        var looks = lua.DoString("""
            spawned:SetLayer("UI")
            spawned:SetAlpha(0.5)
            spawned:SetSortingOrder(12)
            spawned:AddUIEffectMask(3)
            spawned:SetParam("curveHeight", 2.5)
            spawned:SetAudioControllerParam("enabled", false)
            return spawned.transform.parent.name, spawned:GetLayer(), spawned.curveHeight, spawned.LogicTag, spawned:IsOn()
            """, "looks");
        // Lua numbers come back as doubles, hence the conversion here and the 1.0 and 5.0 expected
        // below.
        var controller = EffectFactory.GetEffectController(Convert.ToInt32(results[0]))!;
        var mask = controller.SceneObject.GetComponent<UIEffectMask>()!;
        Assert.Equal(new object?[] { "Hand", 1.0, 2.5, 5.0, true }, looks);
        // The script's 3 arrives as Layer4, so the number is one less than the one in the name.
        Assert.Equal((EMaskLayer.Layer4, true), (mask.MaskLayer, mask.Enabled));
        // A property that may not be set by name is refused with a warning instead of an error,
        // and the audio controller stays enabled.
        Assert.Contains(log.Warnings, entry => entry.Message.Contains("\"enabled\" is not a property that can be set by name", StringComparison.Ordinal));
        Assert.True(controller.SceneObject.GetComponent<Gantry.Audio.AudioController>()!.Enabled);

        // A value of the wrong type does raise a Lua error, which has to name both the property
        // and the value so that a script writer can find the call.
        var error = Assert.Throws<LuaException>(() => lua.DoString("""spawned:SetParam("curveHeight", "high")""", "bad"));
        Assert.Contains("curveHeight", error.Message);
        Assert.Contains("high", error.Message);

        // Tag 5 was given at creation. Besides hiding the instance, the release undoes the
        // script's changes to the layer and the mask, so the next user of the pooled effect does
        // not inherit them.
        lua.DoString("EffectFactory.BatchProcessRelease(5)", "release");
        Assert.False(controller.SceneObject.ActiveSelf);
        Assert.Equal((controller.PrefabLayer, false), (controller.GetLayer(), mask.Enabled));
        Assert.Null(lua.DoString("return EffectFactory.GetEffectController(id)")[0]);
    }
}
