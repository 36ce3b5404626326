/*
 * Holds two settable values; the parameterless constructor leaves both at their type's default,
 * null or 0.
 */
namespace Gantry.Util;

/// <summary>A mutable pair of two values.</summary>
public class Pair<TFirst, TSecond>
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
