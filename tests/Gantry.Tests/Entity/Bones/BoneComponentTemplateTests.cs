/*
 * Checks that bone components authored in template text receive their stored fields and act on
 * them once the object is built. The one test reads the template, instantiates it, runs a single
 * frame, and then compares component fields and node positions with values worked out by hand. The
 * host is made with the test object and disposed after the test.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Entity.Bones;
using Gantry.Runtime;

namespace Gantry.Tests.Entity.Bones;

public sealed class BoneComponentTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Adjusters_and_overrides_authored_in_a_template_wake_with_their_stored_fields()
    {
        // The template names its components only by short type strings, so the types are
        // registered before it is read.
        FrameworkTypes.Register();
        // The adjuster is listed before the skinned mesh it reads, as authoring tools may order them.
        var template = TemplateReader.Read("""
            { "root": { "id": 1, "name": "Rifle", "transform": {}, "children": [
                { "id": 2, "name": "Armature", "transform": {}, "children": [
                  { "id": 3, "name": "Root", "transform": { "position": [0, 1, 0] } },
                  { "id": 4, "name": "Bone_Weapon01", "transform": {} },
                  { "id": 5, "name": "Sight", "transform": {} } ] },
                { "id": 6, "name": "Mesh", "transform": {}, "components": [
                  { "type": "MuzzleFlashPosAdjuster", "fields": { "offset": [0, 0, 2] } },
                  { "type": "SkinnedMeshRenderer", "fields": { "rootBone": { "ref": 3 } } },
                  { "type": "WeaponPartUINodePosAdjuster", "fields": { "offset": [0, 0.5, 0], "refPath": "Root", "targetPath": "Sight" } },
                  { "type": "RotationOverride", "fields": { "limitX": true, "limitY": false, "overrideAngles": [10, 0, 0] } } ] } ] } }
            """, "test/rifle.prefab");

        var rifle = Instantiator.Instantiate(template).Transform;
        host.Step();

        var rotation = rifle.Find("Mesh")!.SceneObject.GetComponent<RotationOverride>()!;
        Assert.Equal((true, false, new Vector3(10, 0, 0)), (rotation.limitX, rotation.limitY, rotation.overrideAngles));
        // Root stands unturned at (0, 1, 0), so the offset (0, 0, 2) puts the muzzle at (0, 1, 2);
        // Sight takes (0, 0.5, 0) from the same Root, hence the 1.5.
        Assert.Equal(new Vector3(0, 1, 2), rifle.Find("Armature/Bone_Weapon01")!.Position);
        Assert.Equal(new Vector3(0, 1.5f, 0), rifle.Find("Armature/Sight")!.Position);
    }
}
