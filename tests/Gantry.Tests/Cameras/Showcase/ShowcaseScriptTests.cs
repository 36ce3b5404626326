/*
 * Drives a showcase view from Lua and compares the callbacks its table hears with one expected
 * sequence. The fixture builds the view and binds its own recorder; the script then binds a log
 * table in its place and starts the switches, while C# steps the host between the script parts.
 * The log stays in the Lua state, so it can be read after the view is destroyed.
 */
namespace Gantry.Tests.Cameras.Showcase;

/// <summary>A script driving a showcase view on the real interpreter.</summary>
public sealed class ShowcaseScriptTests : IDisposable
{
    private readonly ShowcaseFixture showcase = new();

    public void Dispose() => showcase.Dispose();

    [Fact]
    public void A_script_switches_back_and_forth_between_two_nodes_and_hears_each_start_finish_and_event_in_order()
    {
        showcase.Build(2, (i, node) =>
        {
            var events = node.AddComponent<Gantry.Cameras.Showcase.NodeActionEvent>();
            events.param = "node" + i;
        });
        // currentIndex is already 1 while the switch to node 1 is still running: it names the node
        // being entered, not the last one reached.
        showcase.Lua.DoString("""
            local Log = {}
            Log.__index = Log
            function Log:onSwitchStart(from, to, isCut) self.seen[#self.seen + 1] = ("start %d>%d%s"):format(from, to, isCut and " cut" or "") end
            function Log:onSwitchFinish(index, isCut, reached) self.seen[#self.seen + 1] = ("finish %d%s%s"):format(index, isCut and " cut" or "", reached and "" or " stopped") end
            function Log:onEvent(index, forward, eventType, param) self.seen[#self.seen + 1] = ("event %d %s %s"):format(index, forward and "in" or "out", param) end
            log = setmetatable({ seen = {} }, Log)
            view:BindLua(log, true)
            assert(view.nodeCount == 2 and not view.inTransition)
            assert(view:SwitchTo(0, 0, -1))
            assert(view:SwitchTo(1, 0.5, -1))
            assert(view.inTransition and view.currentIndex == 1)
            """);
        showcase.Host.StepUntil(() => !showcase.View.inTransition, 20);
        // Node 5 doesn't exist, so SwitchTo returns false. The refused call must leave the running
        // switch to node 0 alone and add nothing to the log.
        showcase.Lua.DoString("""
            assert(view:SwitchTo(0, -1, -1))
            assert(not view:SwitchTo(5, -1, -1))
            """);
        showcase.Host.Step(2);
        showcase.Lua.DoString("view:Destroy()");

        // Pairs promises no order, so the entries are sorted by their numeric key before the
        // sequence is compared.
        var seen = ((Gantry.Lua.LuaTable)showcase.Lua.GetPath("log.seen")!).Pairs().OrderBy(p => Convert.ToDouble(p.Key)).Select(p => (string)p.Value!);
        Assert.Equal([
            "start -1>0 cut", "event 0 in node0", "finish 0 cut",
            "start 0>1", "event 1 in node1", "event 0 out node0", "finish 1",
            "start 1>0", "event 0 in node0", "event 1 out node1", "finish 0",
        ], seen);
        Assert.Empty(showcase.Errors);
    }
}
