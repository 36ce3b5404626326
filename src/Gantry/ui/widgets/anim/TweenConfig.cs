using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Anim;

/// <summary>
/// One tween described as data: where it applies and how long it runs. The stored field names bind
/// the authored assets. A negative duration runs as 0 (the tween jumps to its end).
/// </summary>
public abstract class TweenConfig
{
    /// <summary>Child path below the object the tween is applied to; empty for the object itself.</summary>
    [Stored]
    internal string m_path = "";

    [Stored]
    internal float m_duration;

    public string Path => m_path;

    public float Duration => Math.Max(0f, m_duration);
}

/// <summary>A tween towards an end value.</summary>
public abstract class ToTweenConfig<T> : TweenConfig
{
    [Stored]
    internal T m_to;

    protected ToTweenConfig(T to) => m_to = to;

    public T To => m_to;
}

/// <summary>A move, whose values can snap to whole numbers.</summary>
public abstract class PositionTweenConfig<T>(T to) : ToTweenConfig<T>(to)
{
    [Stored]
    internal bool m_snapping;

    public bool Snapping => m_snapping;
}

/// <summary>A shake around where the value is when it starts.</summary>
public abstract class BaseShakeTweenConfig<T>(T strength) : TweenConfig
{
    [Stored]
    internal T m_strength = strength;

    [Stored]
    internal int m_vibrato = 10;

    [Stored]
    internal float m_randomness = 90f;

    [Stored]
    internal bool m_fadeOut = true;

    public T Strength => m_strength;

    public int Vibrato => m_vibrato;

    public float Randomness => m_randomness;

    public bool FadeOut => m_fadeOut;
}
