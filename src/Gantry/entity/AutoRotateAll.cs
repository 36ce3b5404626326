using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Entity;

/// <summary>
/// Swings a display object back and forth (a sine over <see cref="interval"/> seconds times
/// <see cref="eulers"/>), or spins it by <see cref="eulers"/> degrees per second.
/// </summary>
[StoredType("AutoRotateAll")]
public sealed class AutoRotateAll : Behaviour
{
    [Stored]
    public Vector3 eulers { get; set; } = new(0f, 90f, 0f);

    [Stored]
    public Space space { get; set; } = Space.World;

    /// <summary>Seconds of one swing; a swing of 0 seconds or less leaves the object.</summary>
    [Stored]
    public float interval { get; set; } = 2f;

    [Stored]
    public bool useSin { get; set; } = true;

    public float time { get; set; }

    protected override void Update()
    {
        if (!useSin)
        {
            Transform.Rotate(eulers * Time.DeltaTime, space);
            return;
        }
        time += Time.DeltaTime;
        if (interval <= 0f) return;
        var angles = eulers * MathF.Sin(time % interval / interval * 2f * MathF.PI);
        if (space == Space.Self) Transform.LocalEulerAngles = angles;
        else Transform.EulerAngles = angles;
    }
}
