/*
 * Drives PatchCanvas on the sample's real window templates and reads the result from the widgets.
 * Every test starts a full sample run and takes the canvas from its singleton after the game has
 * started. Window finds the current window by the canvas's uid, and the other helpers go through
 * it by path. Clips and routines advance only when the host is stepped, so the tests step frames
 * between a call or a click and the check of what it leads to.
 */
using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;
using Gantry.Patch;
using Gantry.Tests.Startup;
using Gantry.UI;
using Gantry.UI.Widgets.Anim;

namespace Gantry.Tests.Patch;

/// <summary>The patch window on the sample's templates, once the sample has started.</summary>
[Collection(StartupRuns.Name)]
public sealed class PatchWindowTests : IDisposable
{
    private readonly StartupRun run = new();
    private readonly PatchCanvas canvas;

    public PatchWindowTests()
    {
        // The canvas singleton is taken after start-up has finished, when the window's templates
        // and texts are loaded.
        run.StepUntilGameStarted();
        canvas = PatchCanvas.Instance!;
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looked up at each use because Load can replace the window and change the uid; a scene object
    /// kept from before would belong to the old one.
    /// </summary>
    private SceneObject Window => UIFactory.Instance!.GetUI(canvas.uid)!.Controller!.SceneObject;

    private T Widget<T>(string path) where T : Component => Window.Transform.Find(path)!.SceneObject.GetComponent<T>()!;

    private SceneObject Child(string path) => Window.Transform.Find(path)!.SceneObject;

    // Longer than either of the sample's confirm clips.
    private const int ClipFrames = 30;

    /// <summary>
    /// Null when no clip is current; otherwise the time of the first enabled animation state.
    /// Together with the clip's name it shows whether a call started or restarted a clip.
    /// </summary>
    private static float? ClipTime(UIAni2 player) =>
        player.currentAniName is null ? null : player.GetComponent<LegacyAnimation>()!.States.FirstOrDefault(state => state.Enabled)?.Time;

    [Fact]
    public void Loading_the_same_kind_twice_keeps_one_window_and_the_other_kind_replaces_it()
    {
        canvas.Load(true);
        var first = canvas.uid;
        canvas.Load(true);
        Assert.Equal(first, canvas.uid);

        // Asking for the other kind closes the old window as well as opening a new one, so the old
        // uid no longer finds anything.
        canvas.Load(false);

        Assert.NotEqual(first, canvas.uid);
        Assert.Null(UIFactory.Instance!.GetUI(first));
        Assert.False(canvas.isPrePatch);
    }

    [Fact]
    public void Progress_versions_and_backgrounds_follow_the_calls()
    {
        canvas.Load(true);

        // A total of 0 shows a full bar instead of dividing by it, and a null text becomes an
        // empty one. The next call gives 1 / 4 = 0.25.
        canvas.UpdateProgress(5, 0, null);
        Assert.Equal((1f, ""), (Widget<Slider>("InfoPanel/SliderUpdate").Value, Widget<Label>("InfoPanel/TextLayout/TextUpdateNum").Text));
        canvas.UpdateProgress(1, 4, "a quarter");
        Assert.Equal((0.25f, "a quarter"), (Widget<Slider>("InfoPanel/SliderUpdate").Value, Widget<Label>("InfoPanel/TextLayout/TextUpdateNum").Text));
        var fill = (RectTransform)Widget<Slider>("InfoPanel/SliderUpdate").FillRect!;
        // The slider's value must also reach the picture: the fill's right anchor sits at the same
        // fraction.
        Assert.Equal(0.25f, fill.AnchorMax.X);

        // A negative version still sets the text but turns the label off; 0 is already a version
        // to show.
        canvas.SetResVer(-1);
        Assert.Equal(("Res:-1", false), (Widget<Label>("TextPanel/TextResVersion").Text, Widget<Label>("TextPanel/TextResVersion").Enabled));
        canvas.SetResVer(0);
        Assert.Equal(("Res:0", true), (Widget<Label>("TextPanel/TextResVersion").Text, Widget<Label>("TextPanel/TextResVersion").Enabled));

        canvas.SetBgActive(2, true);
        canvas.SetBgActive(1, true);
        canvas.SetBgActive(0, false);
        Assert.Equal((false, true), (Child("BgImage").ActiveSelf, Child("BgFirst").ActiveSelf));
    }

    [Fact]
    public void The_deny_button_shows_only_with_a_deny_callback_and_a_callback_may_open_the_next_box()
    {
        canvas.Load(false);
        var answers = new List<string>();
        // The first confirm callback opens the second box while the first is being closed. The
        // second has no deny callback, so its deny button must vanish although the first box
        // showed one.
        canvas.CreateConfirmBox("title", "first", "tip", () =>
        {
            answers.Add("first confirmed");
            canvas.CreateConfirmBox("title", "second", null, () => answers.Add("second confirmed"), null);
        }, () => answers.Add("denied"));
        Assert.True(Child("PatchConfirmPanel/Bg/BtnDeny").ActiveSelf);
        Assert.Equal(("first", "tip"), (Widget<Label>("PatchConfirmPanel/Bg/TextDataNum").Text, Widget<Label>("PatchConfirmPanel/Bg/TextTips").Text));

        // Lets the show clip run to its end before the button is clicked.
        run.Host.Step(ClipFrames);
        Widget<Button>("PatchConfirmPanel/Bg/BtnConfirm").OnClick.Invoke();
        run.Host.Step(ClipFrames);
        // Enough frames have passed for a hide clip to finish, so this proves that closing the
        // first box does not take the second down with it.
        Assert.True(Child("PatchConfirmPanel").ActiveSelf);
        Assert.False(Child("PatchConfirmPanel/Bg/BtnDeny").ActiveSelf);
        Widget<Button>("PatchConfirmPanel/Bg/BtnConfirm").OnClick.Invoke();
        run.Host.Step(ClipFrames);

        Assert.Equal(["first confirmed", "second confirmed"], answers);
        Assert.False(Child("PatchConfirmPanel").ActiveSelf);
    }

    [Fact]
    public void The_confirm_panel_clips_play_once_for_each_change_of_its_state()
    {
        canvas.Load(false);
        var player = Window.GetComponent<UIAni2>()!;
        var panel = Child("PatchConfirmPanel");
        var plays = new List<string?>();
        // Counts a play when the clip's name or time changes across the call. No frame passes in
        // between, so a restart of the same clip shows up as its time jumping back.
        void Ask(bool visible)
        {
            var before = (player.currentAniName, ClipTime(player));
            canvas.ShowHideConfirm(visible);
            if ((player.currentAniName, ClipTime(player)) != before) plays.Add(player.currentAniName);
        }

        // Hides what is already hidden, which must play nothing. Further on, each request is
        // repeated while its clip is running, and showing also once after its clip has ended; none
        // of these may add a play. Six calls thus leave one show and one hide.
        Ask(false);
        Ask(true);
        run.Host.Step(3);
        Assert.True(panel.ActiveSelf);
        Ask(true);
        run.Host.Step(ClipFrames);
        Ask(true);
        Ask(false);
        run.Host.Step(3);
        Ask(false);
        run.Host.Step(ClipFrames);

        Assert.Equal([PatchCanvas.ShowConfirmClip, PatchCanvas.HideConfirmClip], plays);
        Assert.False(panel.ActiveSelf);
        // A finished clip is no longer current, which ClipTime relies on to give null.
        Assert.Null(player.currentAniName);
    }

    [Fact]
    public void A_box_in_an_open_window_waits_for_the_confirm_button_and_its_deny_button_quits()
    {
        canvas.Load(false);
        var driver = RoutineDriver.Create();
        // The routine is run by its own driver and stays unfinished over several frames, since
        // nothing but an answer may end it.
        var routine = driver.StartRoutine(canvas.WaitForConfirmOrQuit("title", "go on?"));
        run.Host.Step(3);
        Assert.True(routine.IsRunning);

        Widget<Button>("PatchConfirmPanel/Bg/BtnConfirm").OnClick.Invoke();
        run.Host.Step();
        Assert.True(routine.IsDone);

        // A second box is needed because the first routine ended with confirm. Deny takes effect
        // within the click: the quit request is checked without another step.
        driver.StartRoutine(canvas.WaitForConfirmOrQuit("title", "go on?"));
        Widget<Button>("PatchConfirmPanel/Bg/BtnDeny").OnClick.Invoke();
        Assert.True(run.Host.Application.QuitRequested);
    }

    /// <summary>
    /// A missing or null text gives the caller's fallback, but a missing or null language section
    /// gives null, even when another language such as eng has the text. The fourth row reaches the
    /// table as a backslash and an n, which is shown as a real line break.
    /// </summary>
    [Theory]
    [InlineData("{\"chs\": {\"tipTitle\": \"提示\"}}", "提示")]
    [InlineData("{\"chs\": {\"other\": \"x\"}}", "tip")]
    [InlineData("{\"ko\": {\"tipTitle\": \"x\"}}", null)]
    [InlineData("{\"chs\": {\"tipTitle\": \"line\\\\nbreak\"}}", "line\nbreak")]
    [InlineData("{\"chs\": null, \"eng\": {\"tipTitle\": \"x\"}}", null)]
    [InlineData("{\"chs\": {\"tipTitle\": null}}", "tip")]
    public void Texts_come_from_the_current_language_or_the_fallback_and_escapes_are_resolved(string table, string? expected)
    {
        // Replaces the texts the sample loaded at start-up, so the rows depend on their own table
        // alone.
        PatchText.Instance!.LoadFrom(System.Text.Encoding.UTF8.GetBytes(table));

        Assert.Equal(expected, PatchText.Get("tipTitle", "tip"));
    }

    [Fact]
    public void The_sample_texts_are_loaded_for_the_current_language()
    {
        // Checks the texts as start-up left them, without a LoadFrom. The result differs from the
        // fallback passed in, so it must come from the sample's table.
        Assert.Equal("提示", PatchText.Get("tipTitle", "tip"));
        Assert.Equal("确定", PatchText.Get("btnConfirm"));
    }
}
