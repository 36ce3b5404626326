/*
 * Puts transforms into Lua globals, runs a script that hands one array of points to the path and
 * line helpers, and reads the components back in C#. LuaHostFixture supplies the prepared Lua
 * state and is the only thing disposed.
 */
using System.Numerics;
using Gantry.Engine.Effects;
using Gantry.Engine.Scene;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Cameras;

/// <summary>Camera paths and path lines set from Lua arrays of positions, on the real interpreter.</summary>
public sealed class VirtualCameraPathScriptTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;

    public VirtualCameraPathScriptTests() => lua = game.PreparedState();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_lua_array_becomes_the_smooth_paths_waypoints_and_the_lines_positions_in_order_and_objects_without_either_are_left_alone()
    {
        var path = new SceneObject("Path").AddComponent<SmoothPath>();
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        // Four points beforehand mean that the line must shrink to the three from Lua; merely
        // overwriting the first three would leave the count at 4.
        line.SetPositions([Vector3.One, Vector3.One, Vector3.One, Vector3.One]);
        lua.SetPath("path", path.Transform);
        lua.SetPath("line", line.Transform);
        lua.SetPath("bare", new SceneObject("Bare").Transform);

        // The last three calls pass a transform without a line renderer, a bare one and nil. Each
        // must return without raising a Lua error.
        lua.DoString("""
            local points = { Vector3(0, 0, 0), Vector3(1, 2, 3), Vector3(4, 5, 6) }
            VirtualCameraUtils.SetCinemachineSmoothPath(path, points)
            VirtualCameraUtils.SetLineRenderPath(line, points)
            VirtualCameraUtils.SetLineRenderPath(path, points)
            VirtualCameraUtils.SetLineRenderPath(bare, points)
            VirtualCameraUtils.SetLineRenderPath(nil, points)
            """);

        Vector3[] expected = [Vector3.Zero, new(1, 2, 3), new(4, 5, 6)];
        Assert.Equal(expected, path.Waypoints.Select(waypoint => waypoint.Position));
        // The Lua array holds positions only, so each waypoint's roll has to be zero.
        Assert.All(path.Waypoints, waypoint => Assert.Equal(0f, waypoint.Roll));
        Assert.Equal(expected, Enumerable.Range(0, line.PositionCount).Select(line.GetPosition));
    }
}
