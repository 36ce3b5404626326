using System.Runtime.CompilerServices;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// One engine's on-screen console: while visible it keeps the last <see cref="MaxLines"/> lines
/// this engine logs (from any thread) and draws them over the screen. It listens to the log
/// only while visible, so a hidden console costs nothing.
/// </summary>
public sealed class DeveloperConsole : IDrawWorkProvider
{
    public const int MaxLines = 12;

    private static readonly ConditionalWeakTable<FrameLoop, DeveloperConsole> byEngine = [];
    private readonly Queue<LogEntry> lines = new();
    private readonly WeakReference<FrameLoop> owner;
    private bool visible;

    private DeveloperConsole(FrameLoop loop)
    {
        owner = new WeakReference<FrameLoop>(loop);
        RenderingSystem.For(loop).AddProvider(this);
    }

    public static DeveloperConsole For(FrameLoop loop) => byEngine.GetValue(loop, static engine => new DeveloperConsole(engine));

    public static DeveloperConsole Current => For(FrameLoop.RequireCurrent());

    public bool Visible
    {
        get => visible;
        set
        {
            if (visible == value) return;
            visible = value;
            if (value) EngineLog.Logged += Keep;
            else EngineLog.Logged -= Keep;
        }
    }

    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (lines) return [.. lines];
        }
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    void IDrawWorkProvider.CollectBatches(Camera? camera, List<DrawBatch> batches)
    {
        if (camera is null && visible && Lines is { Count: > 0 } shown) batches.Add(new DrawBatch(int.MaxValue, 0, [new DrawConsoleCommand(shown)]));
    }

    private void Keep(LogEntry entry)
    {
        if (!owner.TryGetTarget(out var loop) || FrameLoop.Current != loop) return;
        lock (lines)
        {
            lines.Enqueue(entry);
            while (lines.Count > MaxLines) lines.Dequeue();
        }
    }
}
