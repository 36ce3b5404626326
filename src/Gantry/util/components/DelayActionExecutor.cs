using Gantry.Engine.Scene;
using Time = Gantry.Engine.Loop.Time;

namespace Gantry.Util.Components;

/// <summary>
/// Runs one stored action on its object a while later, then disables itself so it costs nothing
/// until the next <see cref="SetAction"/>. By default the frame right after the call is skipped, so
/// an action set during a frame never runs within that frame's updates.
/// </summary>
public sealed class DelayActionExecutor : Behaviour
{
    private bool _isFirstUpdate;
    // Null when nothing is pending: a due time of zero is a real time for an action set at start.
    private float? _actionTime;
    private Action<SceneObject>? _callback;

    public bool skipFirstUpdate { get; set; } = true;

    /// <summary>Replaces any pending action; it runs once game time has passed now + delay.</summary>
    public void SetAction(Action<SceneObject>? action, float delay)
    {
        _callback = action;
        _actionTime = Time.Elapsed + delay;
        _isFirstUpdate = true;
        Enabled = true;
    }

    protected override void Update()
    {
        if (skipFirstUpdate && _isFirstUpdate)
        {
            _isFirstUpdate = false;
            return;
        }
        _isFirstUpdate = false;
        if (_actionTime is not { } due || due >= Time.Elapsed) return;
        var callback = _callback;
        _actionTime = null;
        Enabled = false;
        callback?.Invoke(SceneObject);
    }
}
