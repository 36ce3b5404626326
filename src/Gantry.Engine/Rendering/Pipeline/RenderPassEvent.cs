using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>
/// Where in a camera's work a pipeline pass runs: an ordered number. Passes before
/// <see cref="AfterRenderingTransparents"/> run between the opaque and the transparent work, the
/// others after the transparent work; equal numbers keep the order they were enqueued in.
/// </summary>
public static class RenderPassEvent
{
    public const int AfterRenderingSkybox = 400;

    public const int BeforeRenderingTransparents = 450;

    public const int AfterRenderingTransparents = 500;

    public const int BeforeRenderingPostProcessing = 550;

    public const int AfterRenderingPostProcessing = 600;

    private static int warned;

    /// <summary>The event kept within <see cref="AfterRenderingSkybox"/>..<see cref="AfterRenderingPostProcessing"/>; the first value out of range is reported.</summary>
    public static int Clamp(int passEvent)
    {
        var clamped = Math.Clamp(passEvent, AfterRenderingSkybox, AfterRenderingPostProcessing);
        if (clamped != passEvent && Interlocked.Exchange(ref warned, 1) == 0)
            EngineLog.Warning($"Pass event {passEvent} is outside {AfterRenderingSkybox}..{AfterRenderingPostProcessing}; it runs at {clamped}");
        return clamped;
    }
}
