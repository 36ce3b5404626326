using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// Flies the node of the <see cref="LazyEffectPlayer"/> next to it from one point to another while
/// its effect plays, straight or through a randomised quadratic Bezier curve bent sideways in the
/// screen plane, and calls Lua once when it arrives. The end point is read when the fly starts, so
/// a target widget that goes away meanwhile leaves the fly ending where the target was.
/// </summary>
[StoredType("LazyEffectFlyController")]
[LuaExport]
public sealed class LazyEffectFlyController : Behaviour
{
    private const float MinSideLength = 1e-5f;
    private Tween? fly;

    [Stored]
    public LazyEffectPlayer? lazyEffectPlayer { get; set; }

    /// <summary>Fly to <see cref="flyEndUIGameObj"/> instead of the given end point.</summary>
    [Stored]
    public bool usePrefabTarget { get; set; }

    [Stored]
    public Transform? flyEndUIGameObj { get; set; }

    [Stored]
    public Ease flyEase { get; set; } = Ease.Linear;

    /// <summary>When positive, the duration of every fly.</summary>
    [Stored]
    public float flyTime { get; set; }

    /// <summary>Where along the line the curve's control point sits, a random value in this range.</summary>
    [Stored]
    public Vector2 connect_range { get; set; } = new(0.3f, 0.5f);

    /// <summary>How far the curve bends to one side, in lengths of the line.</summary>
    [Stored]
    public Vector2 vertical_range_up { get; set; } = new(0.3f, 0.5f);

    /// <summary>How far the curve bends to the other side, in lengths of the line.</summary>
    [Stored]
    public Vector2 vertical_range_down { get; set; } = new(0.3f, 0.5f);

    /// <summary>Flies straight; the duration used, or -1 without a player or, with <see cref="usePrefabTarget"/>, without a target.</summary>
    public float StartEffectFly(Vector3 startPos, Vector3 endPos, float duration, LuaFunction? flyEndCallback) =>
        Start(startPos, endPos, duration, flyEndCallback, end => Transform.TweenMove(end, DurationFor(duration)));

    /// <summary>Flies through <paramref name="count"/> points of a randomised curve; as <see cref="StartEffectFly"/> otherwise.</summary>
    public float StartEffectFlyCurve(Vector3 startPos, Vector3 endPos, float duration, LuaFunction? flyEndCallback, int count) =>
        Start(startPos, endPos, duration, flyEndCallback, end => Transform.TweenPath(CurvePoints(startPos, end, count), DurationFor(duration)));

    /// <summary>
    /// The points of the curve from <paramref name="start"/> to <paramref name="end"/> at t = i / count
    /// for i = 1 .. count, so the last is the end and the start is left out; bent to one side by a random
    /// share of the line's length (the up range bends one way, the down range the other, a negative
    /// range not at all).
    /// </summary>
    public Vector3[] CurvePoints(Vector3 start, Vector3 end, int count)
    {
        var random = FrameLoop.Current?.Random ?? new EngineRandom();
        var t0 = Math.Clamp(random.Range(connect_range.X, connect_range.Y), 0, 1);
        var line = end - start;
        var side = new Vector3(line.Y, -line.X, 0);
        side = side.Length() > MinSideLength ? Vector3.Normalize(side) : Vector3.Zero;
        var control = start + line * t0 + side * line.Length() * Bend(random);
        var points = new Vector3[Math.Max(count, 0)];
        for (var i = 1; i <= points.Length; i++)
        {
            var t = (float)i / points.Length;
            points[i - 1] = i == points.Length ? end : start * (1 - t) * (1 - t) + control * (2 * t * (1 - t)) + end * (t * t);
        }
        return points;
    }

    protected override void OnDestroy() => fly?.Kill();

    private float Start(Vector3 startPos, Vector3 endPos, float duration, LuaFunction? flyEndCallback, Func<Vector3, Tween> makeTween)
    {
        var player = lazyEffectPlayer ??= GetComponent<LazyEffectPlayer>();
        var target = usePrefabTarget ? flyEndUIGameObj : null;
        if (player is null || !IsAlive(player) || (usePrefabTarget && (target is null || !IsAlive(target))))
        {
            flyEndCallback?.Dispose();
            return -1;
        }
        player.StopEffect();
        var end = target?.Position ?? endPos;
        fly?.Kill();
        Transform.Position = startPos;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        player.PlayEffect();
        var callback = new OnceLuaCallback(flyEndCallback, "LazyEffectFlyController.StartEffectFly");
        fly = makeTween(end).SetEase(flyEase).WithComplete(callback.Call).WithKill(callback.Release);
        fly.Play();
        return DurationFor(duration);
    }

    private float DurationFor(float duration) => flyTime > 0 ? flyTime : duration;

    private float Bend(EngineRandom random)
    {
        var up = random.Range(vertical_range_up.X, vertical_range_up.Y);
        var down = random.Range(vertical_range_down.X, vertical_range_down.Y);
        return (up >= 0, down >= 0) switch
        {
            (true, true) => random.Value >= 0.5f ? -up : down,
            (false, true) => down,
            (true, false) => -up,
            _ => 0,
        };
    }
}
