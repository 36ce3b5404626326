/*
 * Checks scene lookup by path and the ordering of nodes in a hierarchy, both directly and through
 * Lua. The constructor builds the chain Hero/Spine/body/head, and tests add an arm beside body
 * where they need a second branch. Child order carries the meaning, so the moment at which a
 * branch is created matters.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Util.Transforms;

namespace Gantry.Tests.Util.Transforms;

public sealed class TransformHierarchyTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform root = new SceneObject("Hero").Transform;
    private readonly Transform body;
    private readonly Transform head;

    public TransformHierarchyTests()
    {
        body = Child(Child(root, "Spine"), "body");
        head = Child(body, "head");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first segment must name a root object and the rest must match level by level. Slash and
    /// backslash both separate; an empty or unmatched path gives null.
    /// </summary>
    [Theory]
    [InlineData("Hero/Spine/body", "body")]
    [InlineData("Hero\\Spine/body", "body")]
    [InlineData("Hero", "Hero")]
    [InlineData("Villain/Spine", null)]
    [InlineData("Hero/Tail", null)]
    [InlineData("", null)]
    public void A_path_starts_at_a_root_object_of_the_active_scene(string path, string? found)
    {
        Assert.Equal(found, TransformUtils.GetTransformInScene(path)?.Name);
    }

    [Fact]
    public void The_later_branch_at_the_parting_level_is_above_and_ancestors_never_are()
    {
        var spine = body.Parent!;
        // Created after body, so it is the later child of Spine. hand and head part at that level,
        // which puts hand above head.
        var arm = Child(spine, "arm");
        var hand = Child(arm, "hand");

        Assert.True(TransformUtils.IsHierarchyAbove(hand, head));
        Assert.False(TransformUtils.IsHierarchyAbove(head, hand));
        Assert.False(TransformUtils.IsHierarchyAbove(head, body));
        Assert.False(TransformUtils.IsHierarchyAbove(body, head));
        Assert.False(TransformUtils.IsHierarchyAbove(head, head));
    }

    [Fact]
    public void Scripts_get_the_ancestor_chain_as_a_table_and_compare_chains_they_hold()
    {
        var arm = Child(body.Parent!, "arm");
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("root", root);
        lua.SetPath("head", head);
        lua.SetPath("arm", arm);

        // The chain runs from the root down, with the flag deciding whether the node itself is
        // included: head has 3 ancestors. Comparing gives 1 when the first chain is above and 0
        // for equal chains; an empty table raises an error, which pcall catches.
        var results = lua.DoString("""
            local chain = TransformUtils.GetAllParents(head, true)
            local above = TransformUtils.GetAllParents(arm, true)
            local names = {}
            for i, node in ipairs(chain) do names[i] = node.name end
            local ok, message = pcall(TransformUtils.CompareHierarchyOrder, {}, chain)
            return table.concat(names, "/"), #TransformUtils.GetAllParents(head, false),
                TransformUtils.CompareHierarchyOrder(above, chain), TransformUtils.CompareHierarchyOrder(chain, chain), ok, message
            """, "hierarchy");

        // Lua numbers arrive as doubles, hence 3.0 and 1.0.
        Assert.Equal(["Hero/Spine/body/head", 3.0, 1.0, 0.0, false], results[..5]);
        Assert.Contains("at least one node", (string)results[5]!, StringComparison.Ordinal);
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }
}
