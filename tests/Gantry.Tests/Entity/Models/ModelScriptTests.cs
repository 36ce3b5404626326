/*
 * Runs one long Lua script against the model API and checks the exact sequence of its callbacks.
 * The script creates a model asynchronously and defines play(), which the test calls only once
 * loading is reported, since play() uses the model's ModelAux. C# steps the frames between the
 * stages, then inspects the animator and the parts. Release comes last, followed by more frames to
 * catch callbacks that arrive late.
 */
using Gantry.Engine.Animation;
using Gantry.Entity.Models;
using Gantry.Tests.UI;
using static Gantry.Tests.Entity.Models.ModelContent;

namespace Gantry.Tests.Entity.Models;

/// <summary>A script's whole use of a model on the real interpreter, with every callback it passes noted in order.</summary>
public sealed class ModelScriptTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Reads a global that the script itself creates, so it can be used only after that script has
    /// run: table.concat raises an error on nil.
    /// </summary>
    private string[] Log => [.. ((string)fixture.Run("return table.concat(log, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries)];

    private void StepUntilLogged(int count)
    {
        // Gives up quietly after 300 frames; a missing callback then shows as a difference in the
        // list compared later.
        for (var frame = 0; frame < 300 && Log.Length < count; frame++) fixture.Host.Step();
    }

    [Fact]
    public void A_script_builds_plays_swaps_the_animator_changes_a_part_and_releases_with_each_callback_run_once_in_order()
    {
        // In this raw string, doubled braces insert C# values and single ones are Lua tables. The
        // id is global so that the callback and later chunks can read it. The comparison loaded ==
        // id holds only if the callback runs after CreateModelAll has returned and id has been
        // assigned.
        fixture.Run($$"""
            log = {}
            local function note(line) log[#log + 1] = line end
            id = ModelFactory.CreateModelAll({ avatar = '{{Body}}', animator = '{{Controller}}',
                parts = { hat = { '{{Hat}}', 'Head' }, sword = { '{{Sword}}', 'Hand' } } },
                function(loaded, ok) note('loaded ' .. tostring(loaded == id) .. ' ' .. tostring(ok)) end, true, LoaderMode.Async)
            function play()
                local aux = ModelFactory.GetModelAux(id)
                aux:PlayAnimator('Idle')
                aux:PlayAnimatorByCondition('Go')
                note('speed ' .. tostring(aux:SetFloatParam('Speed', 2)))
                ModelFactory.AddModelPartWithCallback(id, 'animator', '{{AltController}}', function(kind, ok) note(kind .. ' ' .. tostring(ok)) end)
                ModelFactory.ChangeModelParts(id, { parts = { hat = { '{{Cap}}', 'Head' }, sword = { '{{Sword}}', 'Hand' } } }, false,
                    function(ok) note('parts ' .. tostring(ok)) end)
            end
            """);
        StepUntilLogged(1);
        var id = fixture.Get<int>("id");
        // Taken before the swap, so the later check shows that the same animator received the
        // other controller.
        var animator = ModelFactory.GetModelAux(id)!.MainAnimator!;

        fixture.Run("play()");
        // Four lines in total: the load, the speed noted directly inside play(), and the two
        // asynchronous changes.
        StepUntilLogged(4);
        fixture.Host.Step(30);

        Assert.Equal(["loaded true true", "speed true", "animator true", "parts true"], Log);
        Assert.Equal(["Walk"], animator.RuntimeAnimatorController!.Layers[0].States.Select(state => state.Name));
        Assert.Equal([Cap, Sword], new[] { "hat", "sword" }.Select(type => ModelFactory.GetModelPartNode(id, type)!.Name));
        // The lookup follows the release in the same chunk, so nil shows that the id stops
        // resolving at once, not a frame later.
        fixture.Run("ModelFactory.ReleaseModel(id) log[#log + 1] = tostring(ModelFactory.GetModelObject(id))");
        fixture.Host.Step(30);
        Assert.Equal(["loaded true true", "speed true", "animator true", "parts true", "nil"], Log);
        Assert.Empty(fixture.Errors);
    }
}
