namespace Gantry.Engine.Tween;

/// <summary>
/// A tween of one value through a getter and a setter: the start value is read when the tween first
/// moves (after its delay), so a tween appended to a sequence starts where the previous step left off.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenValues<T> values;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenValues<T> values) : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.values = values;
        EndValue = endValue;
        StartValue = endValue;
    }

    public T StartValue { get; private set; }

    public T EndValue { get; }

    /// <summary>Rounds every written value to whole numbers.</summary>
    public bool Snapping { get; internal set; }

    private protected override void Startup() => StartValue = getter();

    private protected override void Apply(int pass, float progress) => setter(values.Lerp(StartValue, EndValue, progress, Snapping));
}
