using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.UI;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Bars;

/// <summary>
/// One radial fill of an image from a start to an end rate over some seconds, calling its Lua
/// function once with each mark the fill reaches between the start and the end (marks at either
/// end are not reported) and with the end rate when it ends. It owns the function and releases it at the end
/// or when reset. At its end it tells its owner to forget it before calling Lua, so the last call may
/// start the next fill of the image.
/// </summary>
internal sealed class RadialFill(Image image, float startRate, float endRate, float costTime, LuaFunction? callback, float[] marks, Action forget)
{
    private readonly float startTime = Time.Elapsed;
    private readonly float ratePerSecond = costTime > 0 ? (endRate - startRate) / costTime : 0f;
    private float? preValue;

    public Routine? Routine { get; set; }

    /// <summary>True while it runs; false once it reached its end.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Shows the fill of this moment; at or after the end time it finishes.</summary>
    public void Step()
    {
        preValue ??= startRate;
        var elapsed = Time.Elapsed - startTime;
        if (elapsed >= costTime)
        {
            Finish();
            return;
        }
        var value = startRate + elapsed * ratePerSecond;
        image.FillAmount = value;
        ReportMarks(value);
    }

    /// <summary>Stops it without calling back; the image shows nothing.</summary>
    public void Reset()
    {
        IsRunning = false;
        image.FillAmount = 0;
        callback?.Dispose();
    }

    /// <summary>Shows the end at once with the one final call, passing no marks: for a fill that takes no time.</summary>
    public void FillAtOnce()
    {
        preValue = null;
        Finish();
    }

    private void Finish()
    {
        IsRunning = false;
        image.FillAmount = endRate;
        forget();
        ReportMarks(endRate);
        Call(endRate);
        callback?.Dispose();
    }

    // A mark equal to the end rate is left to the final call.
    private void ReportMarks(float value)
    {
        if (preValue is { } previous)
        {
            foreach (var mark in marks)
            {
                if (mark != endRate && Reaches(previous, value, mark)) Call(mark);
            }
        }
        preValue = value;
    }

    // The step that arrives at a mark reports it, the one leaving it does not: a frame landing exactly
    // on a mark still reports it once, and a mark at the start is never reported.
    private static bool Reaches(float from, float to, float mark) => from < to ? from < mark && mark <= to : to <= mark && mark < from;

    private void Call(float value)
    {
        if (!LuaReference.IsAliveReference(callback)) return;
        try
        {
            callback!.Call(value);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"Radial fill callback failed: {e.Message}\n{e.LuaTraceback}", image);
        }
    }
}
