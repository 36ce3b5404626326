using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Entity.Movement;

/// <summary>Adds up the straight distance its object moves from frame to frame while recording.</summary>
public sealed class MoveRecorder : Behaviour
{
    public bool recording;
    public Vector3 prePosition;
    public float MoveDistance;

    /// <summary>Distance 0, measured from where the object is now, not recording.</summary>
    public void Reset()
    {
        MoveDistance = 0;
        prePosition = Transform.Position;
        recording = false;
    }

    public void StartRecord()
    {
        prePosition = Transform.Position;
        recording = true;
    }

    /// <summary>Stops and returns the distance recorded.</summary>
    public float StopRecord()
    {
        recording = false;
        return MoveDistance;
    }

    protected override void Update()
    {
        if (!recording) return;
        var position = Transform.Position;
        MoveDistance += Vector3.Distance(position, prePosition);
        prePosition = position;
    }
}
