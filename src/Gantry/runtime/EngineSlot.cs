namespace Gantry.Runtime;

/// <summary>
/// A static value kept once per engine instance, so that parallel tests (one engine each) never see
/// each other's. Each engine starts from what <paramref name="initial"/> makes; code without an
/// engine shares one value. Main thread only, like the rest of <see cref="RuntimeScope"/>.
/// </summary>
public sealed class EngineSlot<T>(Func<T> initial)
{
    public T Value
    {
        get => RuntimeScope.Current.Box(this).Value!;
        set => RuntimeScope.Current.Box(this).Value = value;
    }

    internal T Initial() => initial();
}
