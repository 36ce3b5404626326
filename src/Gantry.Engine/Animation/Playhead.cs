using Gantry.Engine.Assets.Clips;

namespace Gantry.Engine.Animation;

/// <summary>
/// Where a player is in a clip, moved frame by frame under a wrap mode, with the stretches of clip
/// time each move crossed (so the events in them fire in order, loops and bounces included).
/// For ping-pong the position runs over twice the length and is folded back for sampling.
/// </summary>
internal sealed class Playhead
{
    private const int MaxPassesPerMove = 8;

    private readonly List<(float From, float To, bool IncludeFrom)> spans = [];

    public float Position { get; set; }

    /// <summary>True until the first move after a (re)start, so events right at the start position fire.</summary>
    public bool AtStart { get; set; } = true;

    public IReadOnlyList<(float From, float To, bool IncludeFrom)> Spans => spans;

    /// <summary>Counts the moves, so code walking <see cref="Spans"/> can tell that a callback moved the playhead again.</summary>
    public int MoveCount { get; private set; }

    /// <summary>Marks the events of the current move as stale, for a playhead whose state was left.</summary>
    public void Retire() => MoveCount++;

    public float SampleTime(float length, ClipWrapMode mode) =>
        mode == ClipWrapMode.PingPong && Position > length ? 2f * length - Position : Position;

    /// <summary>Moves by <paramref name="delta"/> seconds of clip time; true when a clip that stops at its end got there.</summary>
    public bool Move(float delta, float length, ClipWrapMode mode)
    {
        spans.Clear();
        MoveCount++;
        var include = AtStart;
        AtStart = false;
        // A speed or frame time that is not a number, or is infinite, has no place to go to.
        if (!float.IsFinite(delta)) delta = 0f;
        if (!(length > 0f))
        {
            spans.Add((0f, 0f, include));
            Position = 0f;
            return mode is ClipWrapMode.Once or ClipWrapMode.Default;
        }
        // Passes beyond a few per move (a huge speed, a tiny clip) are folded away rather than walked one by one.
        var cycle = (mode == ClipWrapMode.PingPong ? 2f : 1f) * length;
        if (mode is ClipWrapMode.Loop or ClipWrapMode.PingPong && Math.Abs(delta) > MaxPassesPerMove * cycle) delta %= MaxPassesPerMove * cycle;
        return mode switch
        {
            ClipWrapMode.Loop => Loop(delta, length, include),
            ClipWrapMode.PingPong => Bounce(Math.Abs(delta), length, include),
            _ => Clamp(delta, length, include, stops: mode != ClipWrapMode.ClampForever),
        };
    }

    private bool Loop(float delta, float length, bool include)
    {
        var from = Position;
        var to = from + delta;
        while (to > length)
        {
            spans.Add((from, length, include));
            (from, to, include) = (0f, to - length, true);
        }
        while (to < 0f)
        {
            spans.Add((from, 0f, include));
            (from, to, include) = (length, to + length, true);
        }
        spans.Add((from, to, include));
        Position = to;
        return false;
    }

    private bool Bounce(float delta, float length, bool include)
    {
        var from = Position;
        var left = delta;
        while (true)
        {
            var boundary = from < length ? length : 2f * length;
            var step = Math.Min(left, boundary - from);
            var to = from + step;
            spans.Add(from < length ? (from, to, include) : (2f * length - from, 2f * length - to, include));
            left -= step;
            include = false;
            from = to >= 2f * length ? 0f : to;
            if (left <= 0f) break;
        }
        Position = from;
        return false;
    }

    private bool Clamp(float delta, float length, bool include, bool stops)
    {
        var to = Math.Clamp(Position + delta, 0f, length);
        var reached = delta >= 0f ? to >= length : to <= 0f;
        spans.Add((Position, to, include));
        Position = to;
        return reached && stops;
    }
}
