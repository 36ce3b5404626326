using System.Collections;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>Spins a display object about its local up axis once started, after a delay; it can be put back to its first yaw.</summary>
[StoredType("AutoRotate")]
[LuaExport]
public sealed class AutoRotate : Behaviour
{
    private Routine? starting;

    /// <summary>Seconds from <see cref="StartRotate"/> to the spin.</summary>
    [Stored]
    public float DelayTime { get; set; }

    /// <summary>Degrees per second.</summary>
    [Stored]
    public float Speed { get; set; }

    public bool turnOn { get; set; }

    /// <summary>The local yaw (0..360) before the first frame.</summary>
    [LuaReadOnly]
    public float oriRotate { get; private set; }

    /// <summary>Starts spinning after <see cref="DelayTime"/> seconds.</summary>
    public void StartRotate()
    {
        StopRoutine(starting);
        starting = StartRoutine(TurnOnLater());
    }

    public void EndRotate()
    {
        StopRoutine(starting);
        starting = null;
        turnOn = false;
    }

    /// <summary>Ends the spin and puts the object back to its first yaw alone.</summary>
    public void ResetRotate()
    {
        EndRotate();
        Transform.LocalRotation = Rotations.Euler(0f, oriRotate, 0f);
    }

    protected override void Start() => oriRotate = Transform.LocalEulerAngles.Y;

    protected override void Update()
    {
        if (turnOn) Transform.Rotate(Directions.Up, Speed * Time.DeltaTime, Space.Self);
    }

    protected override void OnDestroy() => EndRotate();

    private IEnumerator TurnOnLater()
    {
        yield return new WaitSeconds(DelayTime);
        turnOn = true;
        starting = null;
    }
}
