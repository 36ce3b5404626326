/*
 * Drives an entity's movement from Lua on the mesh of WalledSquare. The first script starts a walk
 * to an open corner and leaves reports and walkInto as globals, so that the later scripts can read
 * the outcomes and start a second walk. The callback appends each outcome to reports, which the C#
 * side polls as frames pass.
 */
using Gantry.Lua;
using static Gantry.Tests.Entity.WalledSquare;

namespace Gantry.Tests.Entity;

public sealed class MovementScriptTests : IDisposable
{
    private readonly WalledSquare world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_script_walks_its_entity_across_the_mesh_and_hears_true_once_then_false_once_for_a_point_inside_the_wall()
    {
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("entity", world.Entity);
        lua.DoString("""
            reports = {}
            movement = entity:AddMovementAux()
            movement:SetMoveStuckStop(1)
            local function heard(ok) reports[#reports + 1] = tostring(ok) end
            function walkInto(x, z) return movement:MoveToPos(x, 0, z, nil, heard) end
            assert(movement:MoveToPos(9, 0, 9, nil, heard))
            """, "walk");
        Assert.True(world.Host.StepUntil(() => lua.DoString("return #reports", "count")[0] is 1.0, maxFrames: 200));
        // Twenty more frames give a repeated report time to arrive; it would show as an extra word
        // in the joined text at the end.
        world.Host.Step(20);
        Assert.Equal(P(9, 9), world.Entity.Transform.Position);

        // True here only says that the request was taken; the false for the blocked point comes
        // later, through the callback.
        Assert.Equal(true, lua.DoString("return walkInto(5, 5)", "wall")[0]);
        Assert.True(world.Host.StepUntil(() => lua.DoString("return #reports", "count")[0] is 2.0, maxFrames: 200));
        world.Host.Step(40);

        var results = lua.DoString("""
            local ok, x, y, z = movement:GetPathDest(1, 0, 1)
            return table.concat(reports, " "), movement:IsMoving(), ok, x, z, entity:AddMovementAux() == movement
            """, "after");
        Assert.Equal(["true false", false, true, 1.0, 1.0, true], results);
    }
}
