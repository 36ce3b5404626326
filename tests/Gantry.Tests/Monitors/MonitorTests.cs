/*
 * Tests how changes to a canvas's sort order or an object's layer reach the receivers that listen
 * for them. A register connects one receiver to the canvas set as its target, through a monitor
 * component on that canvas; some tests call the monitor directly instead. Receivers write to a
 * shared log, so one list shows who was called, with which value and in which order. The later
 * order tests change registrations or the value from inside a callback, which the notification
 * loop has to survive.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Monitors;
using Gantry.Util;

namespace Gantry.Tests.Monitors;

public class MonitorTests
{
    /// <summary>
    /// Takes both kinds of notification and logs them alike as name:value.
    /// </summary>
    private sealed class Receiver(string name, List<string> log) : ICanvasOrderMonitorReceiver, ILayerMonitorReceiver
    {
        /// <summary>
        /// Settable after construction, because the callbacks refer to monitors and receivers that
        /// already exist by then.
        /// </summary>
        public Action<int>? OnChange { get; set; }

        public void OnMonitorOrderChanged(int newOrder) => Record(newOrder);

        public void OnMonitorLayerChanged(int newLayer) => Record(newLayer);

        private void Record(int value)
        {
            // Logged before the callback runs, so a change made inside the callback appears after
            // the entry that caused it.
            log.Add($"{name}:{value}");
            OnChange?.Invoke(value);
        }
    }

    private static Canvas MakeCanvas(string name, int order)
    {
        var canvas = new SceneObject(name).AddComponent<Canvas>();
        // Written directly, which sends no event, so a test's log starts empty.
        canvas.SortOrder = order;
        return canvas;
    }

    [Fact]
    public void Pointing_a_register_at_a_canvas_hands_on_its_order_at_once_and_only_once()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = MakeCanvas("canvas", 7);
        var register = new CanvasOrderMonitorRegister(new Receiver("r", log));

        register.target = canvas;
        // Setting the same target again must neither register twice nor repeat the value.
        register.target = canvas;

        Assert.Equal(["r:7"], log);
        Assert.Same(canvas, register.target);
    }

    [Fact]
    public void Only_changes_made_through_SetOrderAndSendEvent_are_passed_on_unless_the_monitor_updates_itself()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = MakeCanvas("canvas", 1);
        new CanvasOrderMonitorRegister(new Receiver("a", log)).target = canvas;
        new CanvasOrderMonitorRegister(new Receiver("b", log)).target = canvas;
        // Drops a:1 and b:1, the values handed over when the targets were set.
        log.Clear();

        // With autoUpdate off, a direct write stays silent even after a frame has run.
        canvas.SortOrder = 2;
        host.Step();
        Assert.Empty(log);

        canvas.SetOrderAndSendEvent(3);
        canvas.SetOrderAndSendEvent(3);
        Assert.Equal(["a:3", "b:3"], log);

        log.Clear();
        // The test never added this monitor; setting a register's target did. Once autoUpdate is
        // on, the next frame notices the direct write.
        canvas.GetComponent<CanvasOrderMonitor>()!.autoUpdate = true;
        canvas.SortOrder = 4;
        host.Step();
        Assert.Equal(["a:4", "b:4"], log);
    }

    [Fact]
    public void A_receiver_registered_twice_is_called_twice_and_unregistering_removes_one_registration()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = MakeCanvas("canvas", 0);
        var monitor = canvas.SceneObject.AddComponent<CanvasOrderMonitor>();
        var receiver = new Receiver("r", log);
        // Registering directly with the monitor does not hand over the current value: the expected
        // log has no r:0. Registrations are counted, not merged, so 5 arrives twice and, after one
        // is removed, 6 arrives once.
        monitor.Regiser(receiver);
        monitor.Regiser(receiver);

        canvas.SetOrderAndSendEvent(5);
        monitor.UnRegister(receiver);
        canvas.SetOrderAndSendEvent(6);

        Assert.Equal(["r:5", "r:5", "r:6"], log);
    }

    [Fact]
    public void Moving_a_register_leaves_the_old_canvas_and_a_destroyed_old_canvas_is_skipped()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var first = MakeCanvas("first", 1);
        var second = MakeCanvas("second", 2);
        var register = new CanvasOrderMonitorRegister(new Receiver("r", log));

        // Setting the targets logs 1 and 2. The 10 sent on first is not heard, as the register has
        // moved on, but 20 is. Going back to first, with second destroyed, hands over its current
        // order 10, and after the null target 11 goes unheard.
        register.target = first;
        register.target = second;
        first.SetOrderAndSendEvent(10);
        second.SetOrderAndSendEvent(20);
        EngineObject.DestroyNow(second.SceneObject);
        register.target = first;
        register.target = null;
        first.SetOrderAndSendEvent(11);

        Assert.Equal(["r:1", "r:2", "r:20", "r:10"], log);
        Assert.Null(register.target);
    }

    [Fact]
    public void Receivers_may_register_and_unregister_during_a_notification()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = MakeCanvas("canvas", 0);
        var monitor = canvas.SceneObject.AddComponent<CanvasOrderMonitor>();
        var first = new Receiver("first", log);
        var second = new Receiver("second", log);
        var third = new Receiver("third", log);
        var late = new Receiver("late", log);
        // During the first change, first removes itself and third and adds late. Second must still
        // be called although an entry before it has gone, third must not be called, and late joins
        // from the next change on.
        first.OnChange = _ =>
        {
            monitor.UnRegister(first);
            monitor.UnRegister(third);
            monitor.Regiser(late);
        };
        monitor.Regiser(first);
        monitor.Regiser(second);
        monitor.Regiser(third);

        canvas.SetOrderAndSendEvent(1);
        canvas.SetOrderAndSendEvent(2);

        Assert.Equal(["first:1", "second:1", "second:2", "late:2"], log);
    }

    [Fact]
    public void A_change_made_from_inside_a_notification_is_the_last_value_everyone_hears()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = MakeCanvas("canvas", 0);
        var monitor = canvas.SceneObject.AddComponent<CanvasOrderMonitor>();
        // The nested change to 2 reaches both receivers before the outer round resumes. That round
        // must then stop, or other would hear the outdated 1 last. The test for 1 keeps the
        // callback from repeating itself without end.
        var bumper = new Receiver("bumper", log) { OnChange = value => { if (value == 1) canvas.SetOrderAndSendEvent(2); } };
        monitor.Regiser(bumper);
        monitor.Regiser(new Receiver("other", log));

        canvas.SetOrderAndSendEvent(1);

        Assert.Equal(["bumper:1", "bumper:2", "other:2"], log);
    }

    [Fact]
    public void The_layer_register_hands_on_the_canvas_layer_and_later_changes_sent_with_SetLayerAndSendEvent()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var canvas = MakeCanvas("canvas", 0);
        canvas.SceneObject.Layer = Layers.NameToLayer("UI");
        var register = new CanvasLayerMonitorRegister(new Receiver("r", log)) { target = canvas };

        // The direct write of 8 is silent, the first 4 is sent and the second is no change. The
        // request for layer 40 adds no entry either.
        canvas.SceneObject.Layer = 8;
        canvas.SetLayerAndSendEvent(4);
        canvas.SetLayerAndSendEvent(4);
        canvas.SetLayerAndSendEvent(40);

        Assert.Equal(["r:1", "r:4"], log);
        Assert.Same(canvas, register.target);
    }

    /// <summary>
    /// The follower takes layer 9 in both cases; its child follows only with includeChildren and
    /// otherwise stays at 0.
    /// </summary>
    [Theory]
    [InlineData(true, 9, 9)]
    [InlineData(false, 9, 0)]
    public void LayerMonitorReceiver_copies_its_target_layer_while_enabled(bool includeChildren, int ownLayer, int childLayer)
    {
        using var host = new HeadlessHost();
        var target = new SceneObject("target") { Layer = 3 };
        var follower = new SceneObject("follower");
        // Kept inactive during set-up, so that the receiver has its target and options before it
        // is enabled and connects.
        follower.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(follower.Transform);
        var receiver = follower.AddComponent<LayerMonitorReceiver>();
        receiver.taget = target;
        receiver.includeChildren = includeChildren;

        follower.SetActive(true);
        Assert.Same(target, receiver._connected);
        Assert.Equal(3, follower.Layer);

        target.AddComponent<Plain>().SetLayerAndSendEvent(9);
        Assert.Equal((ownLayer, childLayer), (follower.Layer, child.Layer));

        // Disabling must cut the connection as well: _connected becomes null and the later 11 is
        // not copied.
        receiver.Enabled = false;
        target.GetComponent<Plain>()!.SetLayerAndSendEvent(11);
        Assert.Null(receiver._connected);
        Assert.Equal(ownLayer, follower.Layer);
    }

    /// <summary>
    /// Has no behaviour; it gives the target a component that is not a canvas, from which a layer
    /// change can be sent.
    /// </summary>
    private sealed class Plain : Component;
}
