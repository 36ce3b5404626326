/*
 * Tests WeaponBoneSynchronizer, which holds the root bones of a weapon's skinned parts at fixed
 * offsets from a moving target. The constructor builds the weapon and runs one frame, so the clip
 * has already posed the hand when a test measures its offsets. Tests then start synchronization,
 * step the host while the hand slides, and compare bone positions exactly, which would expose a
 * lag of even one frame.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Entity.Bones;

namespace Gantry.Tests.Entity.Bones;

/// <summary>A weapon beside the sliding hand of <see cref="AnimatedRig"/>: two skinned parts with their own root bones, and a third part switched off.</summary>
public sealed class WeaponBoneSynchronizerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AnimatedRig rig = new();
    private readonly Transform weapon;
    private readonly Transform blade;
    private readonly Transform grip;
    private readonly Transform spare;

    public WeaponBoneSynchronizerTests()
    {
        weapon = AnimatedRig.Child(rig.Model, "Weapon_model", new Vector3(3, 0, 0));
        blade = Part("Blade", new Vector3(0, 2, 0));
        grip = Part("Grip", new Vector3(0, -1, 0.5f));
        spare = Part("Spare", new Vector3(1, 1, 1));
        // This switches off the node with the renderer, not its bone: the spare field holds
        // "Bone_Spare", which stays active, so the bone is left out because of its renderer.
        weapon.Find("Spare")!.SceneObject.SetActive(false);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Root_bones_keep_their_offsets_from_the_moving_hand_in_the_same_frame_and_stay_put_once_stopped()
    {
        var synchronizer = weapon.SceneObject.AddComponent<WeaponBoneSynchronizer>();
        // The offsets are read before synchronization starts, so they describe the undisturbed
        // pose that must be kept.
        var (bladeOffset, gripOffset) = (blade.Position - rig.Hand.Position, grip.Position - rig.Hand.Position);
        var spareAt = spare.Position;

        synchronizer.StartSynchronization(rig.Hand);
        Assert.Equal([blade, grip], synchronizer.childBones);
        foreach (var frames in new[] { 10, 17 })
        {
            host.Step(frames);
            Assert.Equal(rig.Hand.Position + bladeOffset, blade.Position);
            Assert.Equal(rig.Hand.Position + gripOffset, grip.Position);
        }
        // With the constructor's frame, 28 frames of a sixtieth have passed, about 0.47 along x;
        // the range proves that the hand really moved.
        Assert.InRange(rig.Hand.Position.X, 0.4f, 0.5f);
        Assert.Equal(spareAt, spare.Position);

        synchronizer.StopSynchronization();
        var (bladeAt, gripAt) = (blade.Position, grip.Position);
        host.Step(10);

        Assert.False(synchronizer.sync);
        Assert.Equal(bladeAt, blade.Position);
        Assert.Equal(gripAt, grip.Position);
    }

    [Fact]
    public void A_missing_or_gone_target_pins_nothing_with_one_warning()
    {
        var synchronizer = weapon.SceneObject.AddComponent<WeaponBoneSynchronizer>();
        using var log = EngineLog.Capture();

        synchronizer.StartSynchronization(null);
        Assert.False(synchronizer.sync);

        var other = weapon.SceneObject.AddComponent<WeaponBoneSynchronizer>();
        other.StartSynchronization(rig.Hand);
        EngineObject.Destroy(rig.Hand.SceneObject);
        // This frame lets the synchronizer meet the destroyed target before the resting position
        // is read.
        host.Step();
        var bladeAt = blade.Position;
        host.Step(3);

        Assert.Equal(bladeAt, blade.Position);
        // One warning is for the null target and one for the destroyed hand, with none added by
        // the later frames.
        Assert.Equal(2, log.Warnings.Count());
    }

    /// <summary>A child of the weapon with a skinned mesh whose root bone sits under the weapon node at <paramref name="at"/>.</summary>
    private Transform Part(string name, Vector3 at)
    {
        var part = AnimatedRig.Child(weapon, name, Vector3.Zero);
        var root = AnimatedRig.Child(weapon, "Bone_" + name, at);
        part.SceneObject.AddComponent<SkinnedMeshRenderer>().RootBone = root;
        // The bone is returned rather than the part, because the bone is what the synchronizer
        // moves.
        return root;
    }
}
