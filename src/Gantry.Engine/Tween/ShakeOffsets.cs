using System.Numerics;

namespace Gantry.Engine.Tween;

/// <summary>
/// The path of a shake: <c>vibrato</c> swings per second, each roughly opposite the last (turned
/// by up to <c>randomness</c> degrees), scaled by the strength per axis, shrinking to nothing when
/// fading out, and back at zero at the end. The count of swings is bounded (<see cref="MaxSwings"/>).
/// </summary>
internal sealed class ShakeOffsets
{
    /// <summary>Swings a path keeps at most; a longer or faster shake swings more slowly instead of holding a point per swing.</summary>
    public const int MaxSwings = 4096;

    private readonly Vector3[] points;

    public ShakeOffsets(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, Random random)
    {
        var swings = (int)Math.Clamp(MathF.Round(Math.Max(0, vibrato) * duration), 1, MaxSwings);
        points = new Vector3[swings + 2];
        var direction = Vector3.Normalize(new Vector3(1f, 1f, 1f));
        var spread = Math.Clamp(randomness, 0f, 180f) / 180f;
        for (var i = 1; i <= swings; i++)
        {
            var jitter = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            var turned = -direction + jitter * spread * 2f;
            direction = turned.LengthSquared() > 1e-6f ? Vector3.Normalize(turned) : -direction;
            var fade = fadeOut ? (swings - i + 1f) / swings : 1f;
            points[i] = direction * strength * fade;
        }
    }

    /// <summary>The offset at progress 0..1, straight between the swings.</summary>
    public Vector3 At(float progress)
    {
        var scaled = Math.Clamp(progress, 0f, 1f) * (points.Length - 1);
        var index = Math.Min((int)scaled, points.Length - 2);
        return Vector3.Lerp(points[index], points[index + 1], scaled - index);
    }
}
