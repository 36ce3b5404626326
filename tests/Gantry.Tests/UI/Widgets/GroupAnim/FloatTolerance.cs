namespace Gantry.Tests.UI.Widgets.GroupAnim;

/// <summary>Floats equal within a tolerance, for comparing sequences of times and values.</summary>
internal sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    public int GetHashCode(float obj) => 0;
}
