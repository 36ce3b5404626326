using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Entity.Bones;

/// <summary>The twin of a weapon carried in the other hand: a copy of the weapon object beside it whose bone recorder is marked as the clone; it goes with this helper.</summary>
[StoredType("WeaponTwinsHelper")]
public sealed class WeaponTwinsHelper : Behaviour
{
    /// <summary>The copy, while it lives.</summary>
    public Transform? twins { get; private set; }

    /// <summary>Replaces the twin with a new copy of this object under the same parent.</summary>
    public void AddTwins()
    {
        if (IsAlive(twins)) DestroyNow(twins!.SceneObject);
        var copy = Instantiator.Instantiate(SceneObject, Transform.Parent, keepWorldPose: false);
        // The copy is no weapon with a twin of its own.
        DestroyNow(copy.GetComponent<WeaponTwinsHelper>());
        copy.GetComponent<SkinnedMeshBoneRecorder>()?.SetIsClone(true);
        twins = copy.Transform;
    }

    protected override void OnDestroy()
    {
        if (IsAlive(twins)) Destroy(twins!.SceneObject);
    }
}
