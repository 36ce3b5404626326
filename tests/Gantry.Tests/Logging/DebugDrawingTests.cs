/*
 * Runs the debug drawing calls and the developer console from Lua scripts and checks the outcome
 * on the engine side. xUnit builds the class anew for each test, so each starts with a fresh
 * headless host, one camera and a Lua state with the bindings registered. A test runs its script
 * first; the drawing test then steps the host, because lines reach the recording backend as part
 * of a rendered frame.
 */
using Gantry.Lua.Toolkit;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Tests.Logging;

[Collection(GlobalLogSettings.Name)]
public sealed class DebugDrawingTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LuaState lua = new();

    public DebugDrawingTests()
    {
        new SceneObject("Screen").AddComponent<Camera>();
        lua.RegisterAllBindings();
    }

    public void Dispose()
    {
        // Takes down the state before the host, the reverse of the order in which the fields
        // create them.
        lua.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Scripts_draw_lines_and_rays_in_every_form()
    {
        lua.DoString("""
            local a, b = Vector3(1, 2, 3), Vector3(0, 1, 0)
            Debug.DrawLine(a, b)
            Debug.DrawLine(a, b, Color(1, 0, 0, 1))
            Debug.DrawLine(a, b, Color(1, 0, 0, 1), 2)
            Debug.DrawLine(a, b, Color(1, 0, 0, 1), 2, false)
            Debug.DrawRay(a, b)
            Debug.DrawRay(a, b, Color(0, 1, 0, 1), 2, false)
            """);
        host.Step();

        // Single fails on a second line command as well as on none, so the six calls must end up
        // batched in one command.
        var lines = ((RecordingBackend)RenderingSystem.For(host.Loop).Backend).LastFrame!.Commands.OfType<DrawLinesCommand>().Single().Lines;
        var red = new Color(1, 0, 0, 1);
        // Entries come in call order, and left-out arguments show up as white and true. DrawLine
        // takes b as the end point, while DrawRay adds it to the start: (1, 2, 3) + (0, 1, 0) =
        // (1, 3, 3).
        Assert.Equal(
            [
                new DebugLine(new Vector3(1, 2, 3), Vector3.UnitY, Color.White, true),
                new DebugLine(new Vector3(1, 2, 3), Vector3.UnitY, red, true),
                new DebugLine(new Vector3(1, 2, 3), Vector3.UnitY, red, true),
                new DebugLine(new Vector3(1, 2, 3), Vector3.UnitY, red, false),
                new DebugLine(new Vector3(1, 2, 3), new Vector3(1, 3, 3), Color.White, true),
                new DebugLine(new Vector3(1, 2, 3), new Vector3(1, 3, 3), new Color(0, 1, 0, 1), false),
            ], lines);
    }

    [Fact]
    public void The_developer_console_opens_in_a_development_build_and_shows_what_is_logged_after()
    {
        var results = lua.DoString("""
            Debug.developerConsoleVisible = true
            Debug.LogWarning("shown")
            local open = Debug.developerConsoleVisible
            Debug.ClearDeveloperConsole()
            Debug.LogWarning("after clearing")
            return open
            """);

        Assert.Equal(true, results[0]);
        // Clearing dropped "shown", so the warning logged afterwards stands alone.
        Assert.Equal(["after clearing"], DeveloperConsole.For(host.Loop).Lines.Select(entry => entry.Message));
        Gantry.Logging.Debug.developerConsoleVisible = false;
    }

    [Fact]
    public void The_log_viewer_switch_toggles_the_console()
    {
        var seen = lua.DoString("""
            LuaToolkit.OpenDebugLogUI()
            local opened = Debug.developerConsoleVisible
            LuaToolkit.OpenDebugLogUI()
            return opened, Debug.developerConsoleVisible
            """);

        // The same call opens the console the first time and closes it the second.
        Assert.Equal([true, false], seen);
    }
}
