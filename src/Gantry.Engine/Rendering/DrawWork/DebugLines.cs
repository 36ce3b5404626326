using System.Numerics;
using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// One engine's debug lines: each is drawn last by every base camera that draws to the screen,
/// in the frames whose game time lies within its duration, and at least in the frame it was added. A backend that draws
/// nothing still records them in the frame's draw work.
/// </summary>
public sealed class DebugLines : IDrawWorkProvider
{
    private static readonly ConditionalWeakTable<FrameLoop, DebugLines> byEngine = [];
    private readonly List<Entry> lines = [];
    private readonly FrameTime time;

    private DebugLines(FrameLoop loop)
    {
        time = loop.Time;
        RenderingSystem.For(loop).AddProvider(this);
        loop.AddPhaseHandler(FramePhase.EndOfFrame, DropExpired);
    }

    public static DebugLines For(FrameLoop loop) => byEngine.GetValue(loop, static engine => new DebugLines(engine));

    public static DebugLines Current => For(FrameLoop.RequireCurrent());

    public int Count => lines.Count;

    /// <summary>Draws a line for <paramref name="duration"/> seconds; one that is not positive (or no number) lasts its frame.</summary>
    public void Add(Vector3 start, Vector3 end, Color color, float duration, bool depthTest) =>
        lines.Add(new Entry(new DebugLine(start, end, color, depthTest), time.Elapsed + (duration > 0 ? duration : 0f)));

    void IDrawWorkProvider.CollectBatches(Camera? camera, List<DrawBatch> batches)
    {
        if (camera is not { RenderType: CameraRenderType.Base, TargetTexture: null }) return;
        var live = lines.Where(entry => !entry.FrameEnded || entry.Until >= time.Elapsed).Select(entry => entry.Line).ToList();
        if (live.Count > 0) batches.Add(new DrawBatch(int.MaxValue, 0, [new DrawLinesCommand(live)]));
    }

    private void DropExpired()
    {
        lines.RemoveAll(entry => entry.Until <= time.Elapsed);
        foreach (var entry in lines) entry.FrameEnded = true;
    }

    private sealed class Entry(DebugLine line, float until)
    {
        public DebugLine Line { get; } = line;

        public float Until { get; } = until;

        /// <summary>Whether a frame has ended since the line came: until then it is drawn whatever the time.</summary>
        public bool FrameEnded { get; set; }
    }
}
