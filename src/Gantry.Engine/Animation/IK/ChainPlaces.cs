using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Animation.IK;

/// <summary>
/// The world positions of a chain's bones and its aimed transform during one solve, moved along as
/// the bones turn instead of read from the hierarchy after every turn: turning bone i about its
/// position swings every later bone and the aimed transform that lie below it. One solver reuses it.
/// </summary>
internal sealed class ChainPlaces
{
    private Vector3[] pivots = [];
    private bool[] movesAim = [];
    private bool[] moves = [];
    private int count;

    public Vector3 AimPosition { get; private set; }

    public Vector3 AimDirection { get; private set; }

    /// <summary>Reads the places from the hierarchy as it is now; every bone's transform must be alive.</summary>
    public void Measure(IReadOnlyList<IKBone> bones, Transform aimed, Vector3 axis)
    {
        count = bones.Count;
        if (pivots.Length < count) (pivots, movesAim, moves) = (new Vector3[count], new bool[count], new bool[count * count]);
        for (var i = 0; i < count; i++)
        {
            var bone = bones[i].Transform!;
            pivots[i] = bone.Position;
            movesAim[i] = aimed.IsChildOf(bone);
            for (var j = i + 1; j < count; j++) moves[i * count + j] = bones[j].Transform!.IsChildOf(bone);
        }
        AimPosition = aimed.Position;
        AimDirection = aimed.TransformDirection(axis);
    }

    /// <summary>Bone <paramref name="index"/> was turned by <paramref name="turn"/> (world) about its position.</summary>
    public void Turned(int index, Quaternion turn)
    {
        if (turn.IsIdentity) return;
        var pivot = pivots[index];
        if (movesAim[index])
        {
            AimPosition = pivot + Vector3.Transform(AimPosition - pivot, turn);
            AimDirection = Vector3.Transform(AimDirection, turn);
        }
        for (var j = index + 1; j < count; j++)
        {
            if (moves[index * count + j]) pivots[j] = pivot + Vector3.Transform(pivots[j] - pivot, turn);
        }
    }
}
