using System.Numerics;

namespace Gantry.UI.Widgets.BattleNum;

/// <summary>
/// Where in its placement square a battle number lands: the next point of an additive recurrence
/// by the plastic number's reciprocals (the R2 sequence), which fills the square as evenly as
/// uniform draws but puts the points of a few successive draws far apart, so quick hits do not pile
/// onto each other. One sequence serves every number; it starts at a random place, or where a seed
/// puts it, so that a seeded run places its numbers the same way every time.
/// </summary>
internal static class BattleNumSpread
{
    private const double StepX = 0.7548776662466927, StepY = 0.5698402909980532;

    // Indices wrap well before their multiples lose the fraction's precision.
    private const int IndexRange = 1 << 24;

    private static int next = Random.Shared.Next(IndexRange);

    /// <summary>Starts the sequence where the seed puts it.</summary>
    public static void Seed(int seed) => next = (int)((uint)seed % IndexRange);

    /// <summary>The next point, each coordinate in [0, 1).</summary>
    public static Vector2 Next()
    {
        var index = next;
        next = (index + 1) % IndexRange;
        return new Vector2(Fraction(index * StepX), Fraction(index * StepY));
    }

    private static float Fraction(double value) => (float)(value - Math.Floor(value));
}
