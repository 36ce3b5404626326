/*
 * Runs one longer scenario in which Lua drives the entity API, from creation to the release of a
 * group. The first script leaves its findings in Lua globals, the host then steps until the timed
 * move has called back, and a second script returns those globals with fresh lookups. C# checks
 * the returned values by position and finally compares the whole entity tree with an expected
 * listing.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Tests.Entity;

public sealed class EntityScriptTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.125f);
    private readonly LuaState lua = new();

    /// <summary>
    /// The bindings must be in place before the first script runs, since it uses the factory and
    /// the engine types by their global names.
    /// </summary>
    public EntityScriptTests() => lua.RegisterAllBindings();

    public void Dispose()
    {
        lua.Dispose();
        host.Dispose();
    }

    [Fact]
    public void A_script_makes_three_groups_hangs_a_model_moves_one_in_time_survives_an_unknown_id_and_releases_a_group()
    {
        // Ids are `(g - 1) * 4 + i`: Heroes get 1 to 4, Monsters 5 to 8 and Props 9 to 12.
        // `stillThere` is read before the Monsters are released, so id 5 still counts as present.
        lua.DoString("""
            local groups = { { "Heroes", "Hero", "Battle" }, { "Monsters", "Imp", "Battle" }, { "Props", "", "" } }
            local made = {}
            for g, group in ipairs(groups) do
                for i = 1, 4 do made[#made + 1] = EntityFactory.CreateEntity((g - 1) * 4 + i, group[2], group[1], group[3]) end
            end
            local hero = made[1]
            local body = GameObject.New("Body")
            local bone = GameObject.New("Bone_Head_Ui")
            bone.transform:SetParent(body.transform, false)
            bone.transform.localPosition = Vector3.New(0, 1.6, 0)
            hero:InitModelAfterLoaded(body)
            anchorHeight = hero:GetTopRootTransform().localPosition.y

            moved = 0
            made[2]:TeleportInTime(Vector3.New(4, 0, 0), 0.5, function() moved = moved + 1 end)
            ok, message = pcall(EntityFactory.GetEntityPosition, 99)
            stillThere = EntityFactory.GetEntity(5) ~= nil and EntityFactory.GetEntity(99) == nil
            EntityFactory.ReleaseEntities("Monsters")
            """, "entities");
        // Lua numbers arrive as doubles, hence `is 1.0`. The limit of 20 frames is 2.5 seconds for
        // a move of half a second.
        Assert.True(host.StepUntil(() => lua.DoString("return moved", "moved")[0] is 1.0, maxFrames: 20));
        // Ten more frames give a wrongly repeated callback time to raise `moved` above 1.
        host.Step(10);

        var results = lua.DoString("""
            local x, y, z = EntityFactory.GetEntityPosition(2)
            return anchorHeight, moved, ok, message, stillThere, x, EntityFactory.GetEntity(6) == nil, EntityFactory.DEFAULT_CHILD_ROOT
            """, "check");
        // The head bone at 1.6 puts the anchor 0.4 above it, at 2.0.
        Assert.Equal(2.0, (double)results[0]!, 5);
        Assert.Equal([1.0, false], results[1..3]);
        Assert.Contains("EntityFactory.GetEntityPosition: no entity is registered under id 99", (string)results[3]!);
        Assert.Equal([true, 4.0, true, "UnKnow"], results[4..]);
        // The Monsters shared "Battle" with the Heroes and are gone, while the root stays. The
        // Props have no name, so they appear as bare ids under "UnKnow".
        Assert.Equal([
            "Battle", "Battle/Hero 1", "Battle/Hero 1/topRoot", "Battle/Hero 1/Body", "Battle/Hero 1/Body/Bone_Head_Ui",
            "Battle/Hero 2", "Battle/Hero 2/topRoot", "Battle/Hero 3", "Battle/Hero 3/topRoot", "Battle/Hero 4", "Battle/Hero 4/topRoot",
            "UnKnow", "UnKnow/9", "UnKnow/9/topRoot", "UnKnow/10", "UnKnow/10/topRoot", "UnKnow/11", "UnKnow/11/topRoot", "UnKnow/12", "UnKnow/12/topRoot",
        ], Dump(RootNodeManager.Instance!.GetNode(NodeType.Entities)!, ""));
    }

    /// <summary>
    /// Walks depth first and lists a node before its children, so sibling order is part of the
    /// comparison. The starting node itself is left out: from the entities node the first path is
    /// "Battle", then "Battle/Hero 1".
    /// </summary>
    private static List<string> Dump(Transform parent, string prefix)
    {
        var lines = new List<string>();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var path = prefix + child.Name;
            lines.Add(path);
            lines.AddRange(Dump(child, path + "/"));
        }
        return lines;
    }
}
