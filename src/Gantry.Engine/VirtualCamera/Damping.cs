using System.Numerics;

namespace Gantry.Engine.VirtualCameras;

/// <summary>Frame-rate independent damping: after <c>dampTime</c> seconds only a hundredth of a step is left to go.</summary>
public static class Damping
{
    private static readonly float LogResidual = MathF.Log(0.01f);

    /// <summary>The part of <paramref name="amount"/> to take this frame; all of it with no damping or no previous frame (negative delta).</summary>
    public static float Damp(float amount, float dampTime, float deltaTime)
    {
        if (dampTime <= 0f || deltaTime < 0f) return amount;
        return amount * (1f - MathF.Exp(LogResidual * deltaTime / dampTime));
    }

    public static Vector3 Damp(Vector3 amount, Vector3 dampTime, float deltaTime) =>
        new(Damp(amount.X, dampTime.X, deltaTime), Damp(amount.Y, dampTime.Y, deltaTime), Damp(amount.Z, dampTime.Z, deltaTime));
}
