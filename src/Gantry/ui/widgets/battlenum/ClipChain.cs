using Gantry.UI.Widgets.Anim;

namespace Gantry.UI.Widgets.BattleNum;

/// <summary>
/// A short run of clip steps on one clip player: a step with seconds holds that long, else a step
/// with a clip name plays it and waits the seconds the play takes (a missing clip goes on at the
/// next tick), and a step with neither is skipped. The owner ticks it with scaled frame time; it
/// is reused for every run, so a running battle makes no garbage here.
/// </summary>
internal sealed class ClipChain
{
    private const int MaxSteps = 3;

    private readonly (string? Clip, float Seconds)[] steps = new (string?, float)[MaxSteps];
    private readonly Action finished;
    private UIAni2? player;
    private int next;
    private float remaining;

    /// <param name="finished">Runs after the last step of every run that is not stopped.</param>
    public ClipChain(Action finished) => this.finished = finished;

    public bool IsRunning { get; private set; }

    public void Start(UIAni2? clipPlayer, (string? Clip, float Seconds) first, (string? Clip, float Seconds) second = default, (string? Clip, float Seconds) third = default)
    {
        player = clipPlayer;
        steps[0] = first;
        steps[1] = second;
        steps[2] = third;
        next = 0;
        IsRunning = true;
        Advance();
    }

    public void Stop()
    {
        IsRunning = false;
        player = null;
    }

    public void Tick(float deltaTime)
    {
        if (!IsRunning) return;
        remaining -= deltaTime;
        if (remaining <= 0) Advance();
    }

    private void Advance()
    {
        while (next < MaxSteps)
        {
            var (clip, seconds) = steps[next++];
            if (seconds > 0)
            {
                remaining = seconds;
                return;
            }
            if (!string.IsNullOrEmpty(clip))
            {
                remaining = Engine.Core.EngineObject.IsAlive(player) ? player!.StartAni(clip) : 0;
                return;
            }
        }
        Stop();
        finished();
    }
}
