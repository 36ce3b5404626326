/*
 * Disposes a LuaState at difficult moments: from a Hook that its own Lua code runs, from a
 * coroutine, from a finalizer during closing, and while it still holds objects. A running call is
 * allowed to finish while new ones are refused, and Handle becomes 0 once the outermost call has
 * returned. BoundState disposes the state again after each test, so a second Dispose has to do
 * nothing.
 */
using System.Runtime.CompilerServices;
using Gantry.Lua.Tests.Exported;

namespace Gantry.Lua.Tests;

/// <summary>A state disposed by C# code that its own running call reached (a script stopping the game).</summary>
public sealed class ClosingTests : BoundState
{
    [Fact]
    public void A_state_disposed_from_inside_its_call_closes_when_the_outermost_call_returns_and_refuses_calls_meanwhile()
    {
        Lua.SetPath("closer", new Hook(Lua.Dispose));
        Lua.SetPath("reenter", new Hook(() => Lua.DoString("return 1")));

        // After closer:Run() the chunk itself goes on and can still start a coroutine; only the
        // new call from C# is refused, which pcall catches.
        var results = Lua.DoString("""
            closer:Run()
            local refused = not pcall(function() return reenter:Run() end)
            local co = coroutine.create(function() coroutine.yield(1) return 2 end)
            local _, first = coroutine.resume(co)
            return refused, first, 'returned'
            """);

        Assert.Equal(new object?[] { true, 1.0, "returned" }, results);
        Assert.True(Lua.IsDisposed);
        Assert.Equal(0, Lua.Handle);
        Assert.False(LuaState.IsCallRunning);
        Assert.Throws<ObjectDisposedException>(() => Lua.DoString("return 1"));
    }

    [Fact]
    public void A_coroutine_that_disposes_its_state_finishes_its_resume_first()
    {
        Lua.SetPath("closer", new Hook(Lua.Dispose));
        using var body = (LuaFunction)Lua.DoString("return function() closer:Run() return 'done' end")[0]!;
        var coroutine = Lua.NewCoroutine(body);

        var result = coroutine.Resume();

        Assert.True(result.IsFinished);
        Assert.Equal(["done"], result.Values);
        Assert.Equal(0, Lua.Handle);
    }

    [Fact]
    public void A_finalizer_that_disposes_the_state_while_it_closes_closes_it_once()
    {
        // Starts false and is set only inside the finalizer, so the test also fails if the
        // finalizer never runs.
        var refused = false;
        Lua.SetPath("closer", new Hook(Lua.Dispose));
        Lua.SetPath("reenter", new Hook(() => refused = Assert.Throws<ObjectDisposedException>(() => Lua.DoString("return 1")) is not null));
        Lua.DoString("""
            keep = newproxy(true)
            getmetatable(keep).__gc = function() closer:Run() reenter:Run() end
            """);

        Lua.Dispose();

        Assert.True(refused);
        Assert.Equal(0, Lua.Handle);
    }

    [Fact]
    public void Closing_a_state_finalizes_its_userdata_and_lets_go_of_every_object()
    {
        // The object is made in a separate method that is not inlined, so no local here keeps it
        // alive through the collections below.
        var kept = ObjectsInLua();

        Lua.Dispose();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection takes objects that became unreachable only when the finalizers
        // ran.
        GC.Collect();

        Assert.Equal(0, Lua.Objects.Count);
        Assert.False(kept.TryGetTarget(out _));
    }

    // Live and dropped objects, and dropped ones already queued for release, at the moment of closing.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<object> ObjectsInLua()
    {
        var kept = Lua.DoString("""
            kept = Counter.New('kept')
            for i = 1, 300 do Counter.New() end
            collectgarbage()
            for i = 1, 300 do Counter.New() end
            return kept
            """)[0]!;
        return new WeakReference<object>(kept);
    }
}
