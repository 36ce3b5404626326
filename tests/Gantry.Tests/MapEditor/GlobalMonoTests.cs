/*
 * Checks how GlobalMono finds, creates and destroys the one instance of an editor tool by the name
 * of its scene object. PlainTool has no configuration and is looked up on first use under its
 * class name; PreviewTool is configured with another name and must be created explicitly. The
 * instance is held statically per tool class, so each test ends its use through DestroyInstance or
 * starts from an empty scene.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.MapEditor.Data;

namespace Gantry.Tests.MapEditor;

public sealed class GlobalMonoTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The false keeps Instance from looking for the tool on first use, and the last argument
    /// replaces the class name as the object name.
    /// </summary>
    [GlobalMonoConfig("MapEditor/Res/Prefab/ObjPreviewPlane.prefab", false, "_CurrItemPreView")]
    public sealed class PreviewTool : GlobalMono<PreviewTool>
    {
        public int inits;

        protected override void OnInit() => inits++;
    }

    public sealed class PlainTool : GlobalMono<PlainTool>
    {
        public bool selfDestroyed;

        protected override void OnSelfDestroy() => selfDestroyed = true;
    }

    [Fact]
    public void A_tool_made_on_first_use_is_found_by_its_class_name_moved_first_and_found_again_after_destruction()
    {
        Assert.Equal("PlainTool", PlainTool.InstanceName);
        // With no object of that name in the scene, reading the property gives null and makes
        // nothing; later reads search again.
        Assert.Null(PlainTool.Instance);
        var parent = new SceneObject("root");
        new SceneObject("sibling").Transform.SetParent(parent.Transform);
        var tool = new SceneObject("PlainTool");
        // The tool is attached after the sibling, so it starts at index 1 and the move to 0 can be
        // seen.
        tool.Transform.SetParent(parent.Transform);
        var component = tool.AddComponent<PlainTool>();

        Assert.Same(component, PlainTool.Instance);
        Assert.Equal(0, tool.Transform.SiblingIndex);

        PlainTool.DestroyInstance();
        // The hook has already run when DestroyInstance returns, without a frame being stepped.
        Assert.True(component.selfDestroyed);
        Assert.Null(PlainTool.Instance);
        var again = new SceneObject("PlainTool").AddComponent<PlainTool>();
        Assert.Same(again, PlainTool.Instance);
    }

    [Fact]
    public void A_tool_not_made_on_first_use_stays_null_until_created_and_destroying_removes_every_object_of_its_name()
    {
        var first = new SceneObject("_CurrItemPreView").AddComponent<PreviewTool>();
        // The object and its component exist already, but reading the property alone does not
        // adopt them.
        Assert.Null(PreviewTool.Instance);
        PreviewTool.CreateInstance();
        Assert.Same(first, PreviewTool.Instance);
        // CreateInstance took over the existing component and ran its OnInit once.
        Assert.Equal(1, first.inits);

        // These two have the name but no tool component, so destroying has to go by name to reach
        // them.
        var bare = new SceneObject("_CurrItemPreView");
        var alsoBare = new SceneObject("_CurrItemPreView");
        PreviewTool.DestroyInstance();
        Assert.True(first.IsDestroyed && bare.IsDestroyed && alsoBare.IsDestroyed);
        Assert.Null(PreviewTool.Instance);
    }
}
