using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Serialization;
using Gantry.Runtime;

namespace Gantry.Entity;

/// <summary>
/// An animator state behaviour for idle states: entering the state from its start restarts it at a
/// random offset, and once per entry, after a random wait, a random "perform" state plays. Each
/// instance takes the next id of its engine, which shifts its random values so the idles of
/// several characters drift apart.
/// </summary>
[StoredType("RandomIdlePlayer")]
public sealed class RandomIdlePlayer : StateMachineBehaviour
{
    private const int _randomIDDiv = 3;

    private static readonly EngineSlot<int> _nextRandomID = new(() => 0);

    private readonly int _randomID;
    private bool _performing;
    private float _nextPerformTime;

    public RandomIdlePlayer()
    {
        _randomID = _nextRandomID.Value;
        _nextRandomID.Value = _randomID + 1;
    }

    /// <summary>The largest idle offset, as a share of the state's length.</summary>
    [Stored]
    public float IdleOffsetMax { get; set; } = 0.5f;

    /// <summary>The mean wait before a perform, seconds (the wait lies between 0 and twice this).</summary>
    [Stored]
    public float PerfromIntervalMean { get; set; } = 10f;

    [Stored]
    public List<string> PerformNames { get; set; } = [];

    /// <summary>Where uniform values in 0..1 come from; a seeded one makes the idles repeat.</summary>
    public Random Source { get; set; } = Random.Shared;

    /// <summary>a + (b - a) x r, with r this instance's random value.</summary>
    public float RandomEx(float a, float b) => a + (b - a) * NextValue();

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.NormalizedTime == 0f) animator.Play(stateInfo.FullPathHash, 0, IdleOffsetMax * NextValue());
        _performing = false;
        _nextPerformTime = Time.Elapsed + PerfromIntervalMean * 2f * NextValue();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (_performing || Time.Elapsed < _nextPerformTime) return;
        _performing = true;
        if (PerformNames.Count > 0) animator.Play(PerformNames[Source.Next(PerformNames.Count)]);
    }

    /// <summary>A uniform value shifted by this instance's id: ((u + id / 3) mod 1), in 0..1.</summary>
    private float NextValue() => EngineMath.Clamp01(((float)Source.NextDouble() + (float)_randomID / _randomIDDiv) % 1f);
}
