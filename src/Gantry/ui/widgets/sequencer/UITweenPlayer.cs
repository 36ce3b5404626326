using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Logging;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Sequencer;

/// <summary>
/// Plays named effect sequences on a subtree of UI elements: every participant below it that
/// belongs to it lays out its entry of that name on one time line, which the player samples each
/// frame in game time until the longest participant has run its course. Named-clip players drive
/// it under their clip names; scripts play it by name with an end callback.
/// </summary>
[StoredType("UITweenPlayer")]
[LuaExport(MarkedOnly = true)]
public class UITweenPlayer : Behaviour, IUITweenHierarchyNode
{
    private readonly List<UITweenPlayable> _temps = [];
    private readonly List<UITweenPlayable> _playings = [];
    private State _state = State.Init;
    private UITweenPlayableCallback? _finishCallback;
    private float _curDuration;
    private float _elapsed;
    private string _curName = "";

    public enum State
    {
        Init = 0,
        Playing = 1,
        Pause = 2,
    }

    /// <summary>Participants that reach this player do not also reach the players above it.</summary>
    [Stored]
    public bool blockParentPlayer { get; set; } = true;

    public State state => _state;

    /// <summary>Seconds of the current play.</summary>
    public float duration => _curDuration;

    /// <summary>
    /// Ends the current play as failed, then starts the entries named <paramref name="aniName"/>;
    /// the seconds the play lasts (0 when nothing plays, which ends with success next frame).
    /// </summary>
    [LuaMember]
    public virtual float Play(string aniName, UITweenPlayableCallback? callback)
    {
        OnFinish(false);
        _finishCallback = callback;
        _curName = aniName ?? "";
        CollectAllPlayable();
        var longest = 0f;
        foreach (var playable in _playings) longest = Math.Max(longest, playable.Play(this, _curName));
        _curDuration = longest;
        _elapsed = 0f;
        _state = State.Playing;
        return longest;
    }

    /// <summary>Ends the current play as failed.</summary>
    [LuaMember]
    public virtual void Stop() => OnFinish(false);

    [LuaMember]
    public virtual void Pause()
    {
        if (_state == State.Playing) _state = State.Pause;
    }

    [LuaMember]
    public virtual void Resume()
    {
        if (_state == State.Pause) _state = State.Playing;
    }

    /// <summary>Shows every participant at <paramref name="progress"/> of the current play, leaving the play's own time alone.</summary>
    [LuaMember]
    public virtual void Sample(float progress) => SampleAll(_curDuration * progress);

    /// <summary>Lets a participant join a running (or paused) play on its time line; false when nothing plays.</summary>
    public bool TryAddWhenPlaying(UITweenPlayable playable)
    {
        if (_state == State.Init) return false;
        if (!_playings.Contains(playable)) _playings.Add(playable);
        _curDuration = Math.Max(_curDuration, playable.Play(this, _curName));
        return true;
    }

    /// <summary>Gathers the active participants below this node that belong to this player.</summary>
    protected void CollectAllPlayable()
    {
        _playings.Clear();
        SceneObject.GetComponentsInChildren(includeInactive: false, _temps);
        foreach (var playable in _temps)
        {
            if (playable.AllConnectedPlayers.Contains(this)) _playings.Add(playable);
        }
        _temps.Clear();
    }

    protected override void Update()
    {
        if (_state != State.Playing) return;
        _elapsed += UITweenUtils.GetDeltaTime();
        SampleAll(_elapsed);
        if (_curDuration <= _elapsed) OnFinish(true);
    }

    // A destroyed player's callers are going away with it (their scripts may already be closed): forget the play, call no one.
    protected override void OnDestroy()
    {
        _finishCallback = null;
        OnFinish(false);
    }

    // Indexed so that a participant enabled by a sample can join while the others are sampled.
    private void SampleAll(float time)
    {
        for (var i = 0; i < _playings.Count; i++)
        {
            if (IsAlive(_playings[i])) _playings[i].Sample(time);
        }
    }

    // The play is over before the callback runs, so a callback may start the next play.
    private void OnFinish(bool succ)
    {
        foreach (var playable in _playings)
        {
            if (IsAlive(playable)) playable.OnFinish();
        }
        _playings.Clear();
        var callback = _finishCallback;
        _finishCallback = null;
        _state = State.Init;
        if (callback is null) return;
        try
        {
            callback(succ);
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}
