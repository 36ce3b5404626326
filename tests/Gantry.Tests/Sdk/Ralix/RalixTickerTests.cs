/*
 * Steps the frame loop and checks which RalixObject callbacks RalixManager makes, and in what
 * order. Each test registers Recorded objects, whose overrides write into one list shared with the
 * test, so the order between objects shows as well as the order within one. Frames are 0.4 s long,
 * which makes time-outs countable by hand.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Sdk.Ralix;

namespace Gantry.Tests.Sdk.Ralix;

/// <summary>The older SDK's ticker driving its objects from the frame loop.</summary>
public sealed class RalixTickerTests : IDisposable
{
    private readonly HeadlessHost host = new(0.4f);
    private readonly List<string> seen = [];

    /// <summary>
    /// The cap on a frame's delta must lie above the 0.4 s step, or the objects would be handed a
    /// shortened time.
    /// </summary>
    public RalixTickerTests() => host.Loop.Time.MaximumDeltaTime = 1f;

    public void Dispose() => host.Dispose();

    private sealed class Recorded : RalixObject
    {
        private readonly List<string> seen;
        private readonly string name;

        public Recorded(List<string> seen, string name) : base() => (this.seen, this.name) = (seen, name);

        public Recorded(List<string> seen, string name, float timeout) : base(timeout) => (this.seen, this.name) = (seen, name);

        /// <summary>
        /// Rounding to one decimal keeps float error in the delta out of the compared text.
        /// </summary>
        public override void OnUpdate(float deltaTime) => seen.Add($"{name} update {deltaTime:0.0}");
        public override void OnTimeOut() => seen.Add($"{name} timeout");
        public override void OnApplicationPause(bool pauseStatus) => seen.Add($"{name} pause {pauseStatus}");
        public override void OnApplicationQuit() => seen.Add($"{name} quit");
        public override void OnDisable() => seen.Add($"{name} disable");
    }

    private Recorded Registered(string name, float? timeout = null)
    {
        // Null picks the constructor without a time-out, whereas 0 goes through the timed one,
        // which the test of "b" relies on.
        var obj = timeout is { } time ? new Recorded(seen, name, time) : new Recorded(seen, name);
        RalixManager.Instance.AddObject(obj);
        return obj;
    }

    [Fact]
    public void A_time_out_counts_down_by_frame_and_ends_the_ticks_with_one_time_out_while_the_others_go_on()
    {
        var first = Registered("a", 1.0f);
        Registered("b", 0f);
        var third = Registered("c", 1.0f);
        // The IDs count up in order from 1, so "b" took 2.
        Assert.Equal([1, 3], [first.ID, third.ID]);
        // A time-out of 1.0 falls to 0.6, 0.2 and then below zero in the third frame, where the
        // object gets its update first and its time-out after. It is then dropped, so "b" is alone
        // in the fourth frame: a time-out of 0 never fires. Dropping "a" in mid-frame must not
        // make "b" or "c" miss a turn.
        host.Step(4);
        Assert.Equal(
            ["a update 0.4", "b update 0.4", "c update 0.4", "a update 0.4", "b update 0.4", "c update 0.4",
             "a update 0.4", "a timeout", "b update 0.4", "c update 0.4", "c timeout", "b update 0.4"],
            seen);
        Assert.False(RalixManager.Instance.Contains(first));
        Assert.False(RalixManager.Instance.Contains(third));
    }

    [Fact]
    public void Registration_is_by_id_once_and_removal_only_takes_the_registered_object()
    {
        var ticker = RalixManager.Instance;
        var obj = Registered("a");
        Assert.Throws<ArgumentException>(() => ticker.AddObject(obj));
        // Neither an object that was not registered nor null may throw or disturb "a", which the
        // next frame shows still ticking.
        ticker.RemoveObject(new RalixObject());
        ticker.RemoveObject(null);
        host.Step();
        ticker.RemoveObject(obj);
        host.Step();
        Assert.Equal(["a update 0.4"], seen);
    }

    [Fact]
    public void Pause_disable_and_quit_reach_every_object_and_quit_empties_the_ticker()
    {
        var a = Registered("a");
        var b = Registered("b");
        host.Application.SetPaused(true);
        host.Application.SetPaused(false);
        // No frame runs in this test, so the list holds no updates; switching the ticker back on
        // records nothing either.
        RalixManager.Instance.Enabled = false;
        RalixManager.Instance.Enabled = true;
        host.Application.Shutdown();
        Assert.Equal(["a pause True", "b pause True", "a pause False", "b pause False", "a disable", "b disable", "a quit", "b quit"], seen);
        Assert.False(RalixManager.Instance.Contains(a) || RalixManager.Instance.Contains(b));
    }

    [Fact]
    public void A_destroyed_ticker_is_made_again_on_the_next_registration()
    {
        var first = RalixManager.Instance;
        // Destroying the scene object takes the ticker with it. Registering "a" then reads
        // Instance, which makes a new one, and the single update shows that just one ticker is
        // running.
        EngineObject.DestroyNow(first.SceneObject);
        Registered("a");
        host.Step();
        Assert.NotSame(first, RalixManager.Instance);
        Assert.Equal(["a update 0.4"], seen);
    }
}
