/*
 * Tests the static mount helpers on a single chain of nodes, Hero, Spine, body and head. C#
 * callers pass in lists for ParsePartConfig to fill, while Lua callers get the same two lists as
 * return values, so both forms are checked. Finding one node by name is tested as well, with a
 * missing name and a missing root.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Lua;

namespace Gantry.Tests.Entity;

public sealed class MountLookupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order they are written, so the host exists before the root
    /// object is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Transform root = new SceneObject("Hero").Transform;
    private readonly Transform head;

    public MountLookupTests()
    {
        // Reads from the inside out: Spine goes under the root, body under Spine, and head under
        // body.
        head = Child(Child(Child(root, "Spine"), "body"), "head");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Names are separated by a bar, and a leading exclamation mark excludes. With only an
    /// exclusion, as in !head, the root itself is included. A name that is not found, as in tail,
    /// includes nothing and does not fall back to the root.
    /// </summary>
    public static TheoryData<string, string[], string[]> PartConfigs => new()
    {
        { "body|!head", ["body"], ["head"] },
        { "!head", ["Hero"], ["head"] },
        { "", ["Hero"], [] },
        { "tail", [], [] },
    };

    [Theory]
    [MemberData(nameof(PartConfigs))]
    public void A_part_configuration_splits_into_included_and_excluded_mounts(string config, string[] included, string[] excluded)
    {
        // Both lists start with an entry that must not survive: for tail they end up empty, so the
        // call clears what it is given before filling it.
        List<Transform> includes = [root], excludes = [root];

        MountLookup.ParsePartConfig(root, config, includes, excludes);

        Assert.Equal(included, includes.Select(node => node.Name));
        Assert.Equal(excluded, excludes.Select(node => node.Name));
    }

    [Fact]
    public void Mount_points_are_found_below_the_root_and_unknown_names_give_nothing()
    {
        Assert.Same(head, MountLookup.GetNodeTransform(root, "head"));
        Assert.Null(MountLookup.GetNodeTransform(root, "wing"));
        // A null root is accepted and gives null, just as an unknown name does.
        Assert.Null(MountLookup.GetNodeTransform(null, "head"));
    }

    [Fact]
    public void Scripts_get_the_part_lists_as_two_tables()
    {
        using var lua = new LuaState();
        // The bindings must be registered before the script runs, as it calls MountLookup by name.
        lua.RegisterAllBindings();
        lua.SetPath("root", root);

        var results = lua.DoString("""
            local includes, excludes = MountLookup.ParsePartConfig(root, "body|!head")
            return #includes, includes[1].name, excludes[1].name, MountLookup.GetNodeTransform(root, "head").name
            """, "mounts");

        // Lua numbers arrive as doubles, so the count of one include is compared as 1.0. The
        // script indexes from 1, as Lua tables do.
        Assert.Equal([1.0, "body", "head", "head"], results);
    }

    private static Transform Child(Transform parent, string name)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, keepWorldPose: false);
        return child;
    }
}
