/*
 * Checks the debug lines and the developer console by reading the draw commands that reach a
 * RecordingBackend. xUnit builds a new instance for each test, so the host, the screen camera and
 * the camera that draws into a texture are fresh each time. A test adds lines or log entries,
 * steps the host, and looks through the passes of the last recorded frame.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.Rendering.DrawWork;

public sealed class DebugDrawingTests : IDisposable
{
    /// <summary>
    /// Field initializers run in the order written, so the host exists before the camera below is
    /// created.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.5f);
    private readonly Camera screenCamera = new SceneObject("Screen").AddComponent<Camera>();

    /// <summary>
    /// Gives the frame a pass with a target, beside that of the screen camera.
    /// </summary>
    public DebugDrawingTests() => new SceneObject("Picture").AddComponent<Camera>().TargetTexture = new RenderTexture(8, 8);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Within this class the name means the backend, not the Recorder behaviour of the enclosing
    /// namespace.
    /// </summary>
    private RecordingBackend Recorder => (RecordingBackend)RenderingSystem.For(host.Loop).Backend;

    [Fact]
    public void Lines_are_drawn_by_the_screen_camera_for_their_duration_or_the_frame_they_came_in()
    {
        var lines = DebugLines.For(host.Loop);
        lines.Add(Vector3.Zero, Vector3.UnitX, Color.White, duration: 0, depthTest: true);
        lines.Add(Vector3.Zero, Vector3.UnitY, new Color(1, 0, 0), duration: 1.2f, depthTest: false);
        var drawn = new List<int>();
        for (var frame = 0; frame < 4; frame++)
        {
            host.Step();
            drawn.Add(LinesIn(screenCamera).Count);
        }

        // At half a second a frame, the 1.2 second line shows in three frames and is gone from the
        // fourth; the line of zero duration shows only in the first.
        Assert.Equal([2, 1, 1, 0], drawn);
        Assert.Empty(LinesIn(null));
        Assert.All(Recorder.LastFrame!.Passes.Where(pass => pass.Target is not null), pass => Assert.Empty(pass.Commands.OfType<DrawLinesCommand>()));
    }

    [Fact]
    public void A_line_whose_duration_is_no_number_lasts_its_frame_and_is_then_let_go()
    {
        var lines = DebugLines.For(host.Loop);
        // Comparisons such as less-than are false for NaN, so a careless expiry check could keep
        // this line for ever; the count after the second step shows that it was dropped.
        lines.Add(Vector3.Zero, Vector3.UnitX, Color.White, duration: float.NaN, depthTest: true);

        host.Step();
        Assert.Single(LinesIn(screenCamera));
        host.Step();
        Assert.Equal(0, lines.Count);
    }

    [Fact]
    public void The_console_keeps_the_last_lines_of_its_engine_while_visible_and_draws_them_over_the_screen()
    {
        var console = DeveloperConsole.For(host.Loop);
        EngineLog.Warning("before opening");
        console.Visible = true;
        for (var line = 0; line < DeveloperConsole.MaxLines + 3; line++) EngineLog.Info($"line {line}");
        host.Step();
        var overlay = Assert.Single(Recorder.LastFrame!.Passes.Single(pass => pass.Camera is null).Commands.OfType<DrawConsoleCommand>());
        console.Clear();
        EngineLog.Error("after clearing");
        console.Visible = false;
        EngineLog.Error("while hidden");
        host.Step();

        // Read after Clear and a further frame, so the command must hold its own copy of the lines
        // and not the console's live list.
        Assert.Equal(Enumerable.Range(3, DeveloperConsole.MaxLines).Select(line => $"line {line}"), overlay.Lines.Select(entry => entry.Message));
        Assert.Equal(["after clearing"], console.Lines.Select(entry => entry.Message));
        Assert.Empty(Recorder.LastFrame!.Commands.OfType<DrawConsoleCommand>());
    }

    /// <summary>
    /// Passing null selects the passes that belong to no camera.
    /// </summary>
    private List<DebugLine> LinesIn(Camera? camera) =>
        [.. Recorder.LastFrame!.Passes.Where(pass => pass.Camera == camera).SelectMany(pass => pass.Commands).OfType<DrawLinesCommand>().SelectMany(command => command.Lines)];
}
