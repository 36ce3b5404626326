namespace Gantry.Pools;

// Holders through which a resumable routine hands its results back to the code that started it.
// They carry no completion flag: completion is known from the routine itself.

public sealed class CoRef<T>
{
    public T? Value { get; set; }
}

public sealed class CoRef<T1, T2>
{
    public T1? Item1 { get; set; }

    public T2? Item2 { get; set; }
}
