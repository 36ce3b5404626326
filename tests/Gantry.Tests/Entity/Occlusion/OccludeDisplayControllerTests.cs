/*
 * Checks how OccludeDisplayController alters the materials of an actor's renderers while it is
 * shown through scenery, and that it puts them back. Part builds each renderer with a material of
 * its own, and Display adds the controller with a given material path. The tests switch with
 * UpdateOccludeMaterial or by disabling the component, and compare material counts and the values
 * read by Marks before and after.
 */
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Entity.Occlusion;
using Gantry.Tests.UI;

namespace Gantry.Tests.Entity.Occlusion;

/// <summary>An actor with a body and a cape renderer and a hidden shield, shown through scenery with the test content's see-through material.</summary>
public sealed class OccludeDisplayControllerTests : IDisposable
{
    private const string SeeThrough = "ui/test/seethrough.mat";

    private readonly WindowFixture fixture = new();
    private readonly SceneObject actor = new("Actor");
    private readonly MeshRenderer body;
    private readonly MeshRenderer cape;
    private readonly MeshRenderer shield;

    public OccludeDisplayControllerTests()
    {
        body = Part(actor, "Body");
        // The cape hangs below the body rather than the actor, so the controller has to reach
        // renderers deeper than direct children.
        cape = Part(body.SceneObject, "Cape");
        shield = Part(actor, "Shield");
        // An inactive part must be left alone: its count stays 1 and its queue 2000 throughout the
        // first test.
        shield.SceneObject.SetActive(false);
    }

    public void Dispose() => fixture.Dispose();

    private static MeshRenderer Part(SceneObject parent, string name)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, keepWorldPose: false);
        part.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        var renderer = part.AddComponent<MeshRenderer>();
        // A separate material for each part, with a known queue of 2000, lets a change to one be
        // told from a change to another.
        renderer.SharedMaterials = [new Material(BuiltinShaders.UIDefault, name + "Skin") { RenderQueue = 2000 }];
        return renderer;
    }

    private OccludeDisplayController Display(string path)
    {
        // The actor is inactive while the component is added, so the path is already set when the
        // component first becomes active.
        actor.SetActive(false);
        var display = actor.AddComponent<OccludeDisplayController>();
        display.materialPath = path;
        actor.SetActive(true);
        return display;
    }

    /// <summary>
    /// Reads index 0, the part's own material, which keeps its place because the see-through one is
    /// appended at the end. The order in the tuple matters: the second test picks Item1, the
    /// stencil reference, and Item5, the render queue.
    /// </summary>
    private static (int, CompareFunction, StencilOperation, StencilOperation, int) Marks(MeshRenderer renderer)
    {
        var own = renderer.SharedMaterials[0]!;
        var stencil = own.Snapshot().Stencil;
        return (stencil.Reference, stencil.Compare, stencil.Operation, stencil.DepthFailOperation, own.RenderQueue);
    }

    [Fact]
    public void Switching_on_twice_marks_the_stencil_once_and_appends_the_see_through_material_once_and_switching_off_undoes_both()
    {
        var display = Display(SeeThrough);

        display.UpdateOccludeMaterial(true);
        // A repeated switch must change nothing: a second pass would give three materials and a
        // queue of 2002 instead of 2 and 2001.
        display.UpdateOccludeMaterial(true);
        var onMaterials = (body.SharedMaterials.Count, cape.SharedMaterials.Count, shield.SharedMaterials.Count);
        var onMarks = (Marks(body), Marks(cape));
        var appended = body.SharedMaterials[^1]!.Name;
        display.UpdateOccludeMaterial(false);
        // Likewise, a second switch off must not lower the queue below its old 2000.
        display.UpdateOccludeMaterial(false);

        Assert.Equal((2, 2, 1), onMaterials);
        Assert.Contains("seethrough", appended);
        // Always with Replace writes 128 wherever the part passes the depth test, and Keep on
        // depth failure leaves the stencil as it was where scenery covers the part.
        Assert.Equal(((128, CompareFunction.Always, StencilOperation.Replace, StencilOperation.Keep, 2001), (128, CompareFunction.Always, StencilOperation.Replace, StencilOperation.Keep, 2001)), onMarks);
        Assert.Equal((1, 1), (body.SharedMaterials.Count, cape.SharedMaterials.Count));
        Assert.Equal((0, CompareFunction.Always, StencilOperation.Keep, StencilOperation.Keep, 2000), Marks(body));
        Assert.Equal(2000, shield.SharedMaterials[0]!.RenderQueue);
        Assert.False(display.IsDisplaying);
    }

    [Fact]
    public void Disabling_the_display_switches_it_off_and_a_material_that_failed_to_load_is_loaded_again_at_the_next_switch()
    {
        var display = Display("ui/test/missing.mat");
        display.UpdateOccludeMaterial(true);
        // Without a loaded material nothing is appended, so the count stays 1, but the part's own
        // material is marked all the same and has to be restored by the switch off.
        var withoutMaterial = (body.SharedMaterials.Count, Marks(body).Item1);
        display.UpdateOccludeMaterial(false);
        var offAgain = Marks(body);
        // The failed load must not be remembered: the new path takes effect at the next switch on,
        // without adding the component again.
        display.materialPath = SeeThrough;
        display.UpdateOccludeMaterial(true);
        var loadedLater = body.SharedMaterials.Count;

        display.Enabled = false;

        Assert.Equal((1, 128), withoutMaterial);
        Assert.Equal((0, CompareFunction.Always, StencilOperation.Keep, StencilOperation.Keep, 2000), offAgain);
        Assert.Equal(2, loadedLater);
        Assert.Equal((1, 2000), (body.SharedMaterials.Count, Marks(body).Item5));
    }
}
