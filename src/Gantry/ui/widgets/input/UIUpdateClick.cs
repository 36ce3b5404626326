using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Runtime;
using PlatformInput = Gantry.Engine.UI.Events.Input;
using Time = Gantry.Engine.Loop.Time;
using Gantry.UI.Services;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Plays a tap effect where a touch lands (a pool of at most <see cref="MaxClickEffect"/>, the oldest
/// reused first), shows a trail that follows a held touch after <see cref="TrailerEffectDelay"/>, and
/// notes the game time of the latest frame with a touch, which the rest of the client reads.
/// </summary>
[StoredType("UIUpdateClick")]
public sealed class UIUpdateClick : Behaviour
{
    private const float ClickDepth = 0.4f;
    private const float TrailDepth = 0;
    private static readonly EngineSlot<float> LastTouch = new(() => 0);

    private Queue<GameObjStartTime> lruCache = new();
    private bool isTouching;
    private Vector3 touchPoint;

    /// <summary>The game time (scaled) of the latest frame in which a touch was on the screen.</summary>
    public static float lastTouchTime => LastTouch.Value;

    [Stored]
    public SceneObject? ClickEffect { get; set; }

    [Stored]
    public SceneObject? TrailerEffect { get; set; }

    [Stored]
    public float ClickEffectDuration { get; set; } = 1;

    [Stored]
    public float TrailerEffectDelay { get; set; } = 0.15f;

    [Stored]
    public int MaxClickEffect { get; set; } = 2;

    public SceneObject? TrailerEffectObj { get; private set; }

    /// <summary>When the trail is to show (real time); -1 when no start is pending.</summary>
    public float TrailerStartTime { get; private set; } = -1;

    public IReadOnlyCollection<GameObjStartTime> Effects => lruCache;

    protected override void Awake()
    {
        lruCache = new Queue<GameObjStartTime>(Math.Max(MaxClickEffect, 0));
        if (TrailerEffect is null) return;
        TrailerEffectObj = Instantiator.Instantiate(TrailerEffect, Transform);
        TrailerEffectObj.SetActive(false);
    }

    protected override void Update()
    {
        var now = Time.RealtimeSinceStartup;
        var touching = PlatformInput.TouchCount > 0;
        if (touching) LastTouch.Value = Time.Elapsed;
        var placed = false;
        if (touching != isTouching)
        {
            isTouching = touching;
            if (touching)
            {
                touchPoint = TouchInWorld(ClickDepth);
                placed = true;
                TouchDown(touchPoint, now);
            }
            else
            {
                TouchUp();
            }
        }
        if (TrailerStartTime > 0 && TrailerStartTime < now && TrailerEffectObj is not null)
        {
            TrailerEffectObj.SetActive(true);
            TrailerStartTime = -1;
        }
        if (TrailerEffectObj is { ActiveSelf: true } trail && isTouching) trail.Transform.Position = placed ? touchPoint : TouchInWorld(TrailDepth);
        ExpireEffects(now);
    }

    private void TouchDown(Vector3 point, float now)
    {
        if (TakeClickEffect(now) is { } effect) effect.Transform.Position = point;
        if (TrailerEffectObj is not null) TrailerStartTime = now + TrailerEffectDelay;
    }

    private void TouchUp()
    {
        if (TrailerEffectObj is null) return;
        TrailerEffectObj.SetActive(false);
        TrailerStartTime = -1;
    }

    /// <summary>A tap effect, shown: a new one while the pool is short, else the oldest, restarted.</summary>
    private SceneObject? TakeClickEffect(float now)
    {
        if (ClickEffect is null) return null;
        GameObjStartTime record;
        if (lruCache.Count < MaxClickEffect)
        {
            record = new GameObjStartTime(Instantiator.Instantiate(ClickEffect, Transform), now + ClickEffectDuration);
        }
        else
        {
            record = lruCache.Dequeue();
            record.stopTime = now + ClickEffectDuration;
            // Hidden first, so showing it again restarts it.
            record.go.SetActive(false);
        }
        lruCache.Enqueue(record);
        record.go.SetActive(true);
        return record.go;
    }

    private void ExpireEffects(float now)
    {
        foreach (var record in lruCache)
        {
            if (record.stopTime <= 0 || record.stopTime >= now) continue;
            record.go.SetActive(false);
            record.stopTime = -1;
        }
    }

    /// <summary>The first touch (or the mouse) as a world point at <paramref name="depth"/> before the UI camera.</summary>
    private static Vector3 TouchInWorld(float depth)
    {
        var screen = PlatformPointer.Position;
        return UICameras.Window2D is { } camera ? camera.ScreenToWorldPoint(new Vector3(screen, depth)) : new Vector3(screen, depth);
    }
}
