using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Entity.Models;
using Gantry.Lua;

namespace Gantry.Entity.Bones;

/// <summary>The twin of a weapon carried in the other hand: a copy of the weapon object beside it whose bone recorder is marked as the clone; it goes with this helper.</summary>
[StoredType("WeaponTwinsHelper")]
[LuaExport(MarkedOnly = true)]
public sealed class WeaponTwinsHelper : Behaviour
{
    /// <summary>Gives the weapon at <paramref name="trans"/> its twin when its model holds weapons in both hands (a weapon bone type above 1).</summary>
    [LuaMember]
    public static void CheckWeaponTwins(Transform? trans)
    {
        if (!IsAlive(trans) || !HoldsTwoWeapons(trans!)) return;
        trans!.SceneObject.GetOrAddComponent<WeaponTwinsHelper>().AddTwins();
    }

    /// <summary>The same check on this helper's own weapon.</summary>
    public void TestAddTwins()
    {
        if (HoldsTwoWeapons(Transform)) AddTwins();
    }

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

    private static bool HoldsTwoWeapons(Transform weapon) => ModelAux.GetModelAuxRoot(weapon)?.GetComponent<ModelAux>() is { weaponBoneType: > 1 };

    protected override void OnDestroy()
    {
        if (IsAlive(twins)) Destroy(twins!.SceneObject);
    }
}
