namespace Gantry.Pools;

/// <summary>A mutable pair; the combined-file reader yields its entries as these.</summary>
public sealed class Pair<TFirst, TSecond>
{
    public Pair()
    {
    }

    public Pair(TFirst first, TSecond second)
    {
        First = first;
        Second = second;
    }

    public TFirst? First { get; set; }

    public TSecond? Second { get; set; }
}
