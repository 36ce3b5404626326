using System.Numerics;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation.IK;

/// <summary>
/// The pose of a chain's bones as animation left it. A bone that nothing wrote since the solver's
/// last write is put back to its animated rotation before the next solve, so a bone no clip drives
/// is solved from its rest each frame rather than from its own last result (which would make a
/// partial weight creep to the full turn and keep the turn once the weight is gone).
/// </summary>
internal sealed class BonePose
{
    private Transform[] bones = [];
    private Quaternion[] animated = [];
    private Quaternion[] written = [];
    private bool hasWritten;
    private int fixedFrame = -1;

    /// <summary>Once per frame: puts untouched bones back, then takes the bones' rotations as the animated pose.</summary>
    public void Fix(IReadOnlyList<Transform> chain)
    {
        if (!SameChain(chain))
        {
            bones = [.. chain];
            animated = new Quaternion[bones.Length];
            written = new Quaternion[bones.Length];
            hasWritten = false;
            fixedFrame = -1;
        }
        if (fixedFrame == Time.FrameCount) return;
        fixedFrame = Time.FrameCount;
        for (var i = 0; i < bones.Length; i++)
        {
            if (hasWritten && bones[i].LocalRotation == written[i]) bones[i].LocalRotation = animated[i];
            animated[i] = bones[i].LocalRotation;
        }
    }

    /// <summary>Remembers what the solver wrote, to tell next frame whether anything else wrote since.</summary>
    public void Written()
    {
        for (var i = 0; i < bones.Length; i++) written[i] = bones[i].LocalRotation;
        hasWritten = true;
    }

    private bool SameChain(IReadOnlyList<Transform> chain)
    {
        if (chain.Count != bones.Length) return false;
        for (var i = 0; i < bones.Length; i++)
        {
            if (!ReferenceEquals(chain[i], bones[i])) return false;
        }
        return true;
    }
}
