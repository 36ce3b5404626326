/*
 * Runs PatchHelper.TryUntilSucc on a headless engine and answers the prompt boxes it raises. Chain
 * wraps a step built by StepFailingInNestedRoutine, and the routines write to the shared trace, so
 * its order tells what ran and how often. ConfirmNextBox steps frames until a box opens, records
 * its text and presses Confirm; a test calls it once or loops until no box comes. The host is
 * created before the driver adds its scene object, so the order of the fields matters.
 */
using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;
using Gantry.Patch;
using Gantry.Runtime;
using Gantry.Sdk;

namespace Gantry.Tests.Patch;

public sealed class RetryWrapperTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = EngineLog.Capture();
    private readonly RoutineDriver driver = RoutineDriver.Create();
    private readonly List<string> trace = [];

    // Texts for the current language without the box keys, so the boxes show the fallback texts.
    public RetryWrapperTests() => PatchText.Instance!.LoadFrom("{\"chs\": {\"tipTitle\": \"Tip\"}}"u8.ToArray());

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    /// <summary>A step whose nested routine throws on its first <paramref name="failures"/> runs.</summary>
    private Func<IEnumerator> StepFailingInNestedRoutine(int failures)
    {
        // The counter lives in the closure, so it survives from one run of the step to the next.
        // With failures at 1, the first call makes it 1 and passes true, the second makes it 2 and
        // passes false. A new enumerator is built per call, since a C# iterator cannot be rewound.
        var runs = 0;
        return () => Step(++runs <= failures);
    }

    private IEnumerator Step(bool fail)
    {
        trace.Add("step started");
        yield return null;
        yield return Nested(fail);
        trace.Add("step finished");
    }

    private IEnumerator Nested(bool fail)
    {
        yield return null;
        if (fail) throw new InvalidOperationException("injected failure");
        trace.Add("nested finished");
    }

    private IEnumerator Chain(Func<IEnumerator> step, int retry)
    {
        yield return PatchHelper.TryUntilSucc(PatchHelper.kStepHeadConfig, step, retry);
        trace.Add("next step");
    }

    private static SceneObject? Box => SceneWorld.Current!.FindObject(NativePromptBox.ObjectName);

    private static string BoxMessage => Box!.Transform.Find("Panel/Message")!.SceneObject.GetComponent<Label>()!.Text;

    private static void Click(string button) => Box!.Transform.Find("Panel/" + button)!.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>Steps until a box is open, records its message and confirms it; false when no box came.</summary>
    private bool ConfirmNextBox(List<string> messages)
    {
        // The pattern rejects both a missing box and a destroyed one. Fifty frames without a box
        // count as the end of the boxes, which is what stops the callers' while loops.
        if (!host.StepUntil(() => Box is { IsDestroyed: false }, 50)) return false;
        messages.Add(BoxMessage);
        Click("Confirm");
        // The routine gets a frame to react to the click before a caller looks for the next box.
        host.Step();
        return true;
    }

    [Fact]
    public void A_failure_inside_a_nested_routine_shows_the_retry_box_and_the_step_runs_again_from_its_start()
    {
        var routine = driver.StartRoutine(Chain(StepFailingInNestedRoutine(1), 3));
        var messages = new List<string>();

        Assert.True(ConfirmNextBox(messages));
        host.StepUntil(() => routine.IsDone, 50);

        Assert.Equal(["Patch Error, Retry? Error:32"], messages);
        // The first run leaves only its start, as the throw skips the rest; the second run starts
        // over and goes through to the end.
        Assert.Equal(["step started", "step started", "nested finished", "step finished", "next step"], trace);
        Assert.Contains(log.Errors, entry => entry.Exception is InvalidOperationException { Message: "injected failure" });
    }

    [Fact]
    public void A_box_raised_before_the_texts_are_loaded_shows_only_the_step_code()
    {
        // Replaces the constructor's texts, after which even the fallback texts are gone and the
        // message is the bare code.
        PatchText.Instance!.LoadFrom("{}"u8.ToArray());
        driver.StartRoutine(Chain(StepFailingInNestedRoutine(1), 3));
        var messages = new List<string>();

        Assert.True(ConfirmNextBox(messages));

        Assert.Equal(["32"], messages);
    }

    [Fact]
    public void Four_failures_under_three_retries_show_three_retry_boxes_then_the_fatal_box_and_the_step_still_runs_again()
    {
        // Runs 1 to 3 use up the retries, run 4 brings the fatal box, and confirming that one
        // starts run 5, which succeeds.
        var routine = driver.StartRoutine(Chain(StepFailingInNestedRoutine(4), 3));
        var messages = new List<string>();

        while (ConfirmNextBox(messages))
        {
        }

        Assert.True(routine.IsDone);
        Assert.Equal([.. Enumerable.Repeat("Patch Error, Retry? Error:32", 3), "Patch Fatal Error, Restart Game? Error:32"], messages);
        Assert.Equal("next step", trace[^1]);
    }

    [Fact]
    public void The_fatal_box_stops_only_the_failed_step_and_leaves_the_other_routines_of_the_runner_running()
    {
        var ticks = 0;
        CoreRunner.GetRunner()!.StartRoutine(Ticker(() => ticks++));
        var routine = driver.StartRoutine(Chain(StepFailingInNestedRoutine(1), 0));
        var messages = new List<string>();

        Assert.True(ConfirmNextBox(messages));
        host.StepUntil(() => routine.IsDone, 50);
        var before = ticks;
        host.Step(3);

        Assert.Equal(["Patch Fatal Error, Restart Game? Error:32"], messages);
        Assert.Equal("next step", trace[^1]);
        // The ticker adds one per frame, so three more frames must add exactly three if it still
        // runs.
        Assert.Equal(before + 3, ticks);
    }

    [Fact]
    public void The_quit_button_of_the_stand_in_box_stops_the_game()
    {
        driver.StartRoutine(Chain(StepFailingInNestedRoutine(1), 3));
        Assert.True(host.StepUntil(() => Box is not null, 50));

        Click("Quit");

        // No frame is stepped after the click, so both flags must be set by the click itself.
        Assert.True(host.Application.QuitRequested);
        Assert.True(CoreRunner.isQuitApplication);
        Assert.DoesNotContain("next step", trace);
    }

    [Theory]
    [InlineData(1, new[] { false, true, true })]
    [InlineData(0, new[] { true, true })]
    public void The_action_form_runs_the_action_again_after_each_box(int retry, bool[] fatalBoxes)
    {
        // With retry at 1, calls 1, 2 and 3 throw and give one retry box and two fatal ones; call
        // 4 succeeds, so there is one call more than there are boxes.
        var calls = 0;
        void Action()
        {
            if (++calls <= fatalBoxes.Length) throw new IOException("disk full");
        }
        var routine = driver.StartRoutine(PatchHelper.TryUntilSucc(PatchHelper.kStepSavePatchVersionAndInfo, Action, retry));
        var messages = new List<string>();

        while (ConfirmNextBox(messages))
        {
        }

        Assert.True(routine.IsDone);
        Assert.Equal(fatalBoxes.Length + 1, calls);
        Assert.Equal(fatalBoxes.Select(fatal => (fatal ? "Patch Fatal Error, Restart Game? Error:" : "Patch Error, Retry? Error:") + "51"), messages);
    }

    private static IEnumerator Ticker(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
