namespace Gantry.Engine.VirtualCameras;

/// <summary>One-dimensional gradient noise in -1..1: smooth, zero at whole numbers, the same for the same input and seed.</summary>
public static class SmoothNoise
{
    public static float At(float x, int seed)
    {
        var cell = (int)MathF.Floor(x);
        var t = x - cell;
        var a = Gradient(cell, seed) * t;
        var b = Gradient(cell + 1, seed) * (t - 1f);
        var fade = t * t * t * (t * (t * 6f - 15f) + 10f);
        // Gradients in -1..1 give values in -0.5..0.5.
        return 2f * (a + (b - a) * fade);
    }

    private static float Gradient(int cell, int seed)
    {
        var h = unchecked((uint)cell * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u);
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
