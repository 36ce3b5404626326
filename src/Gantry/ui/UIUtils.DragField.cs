/*
 * Lets scripts set up the battle board's drag plane, tune its offsets and bounds, hit-test screen
 * points and start or stop a drag. Calls look up the drag center afresh through Factory, so they
 * share no state here and fall back to null, NoCell, zero or nothing when there is none. Lists of
 * cells arrive as Lua tables and pass through ToIntList, which consumes them.
 */
using System.Numerics;
using Gantry.Battle;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Lua;

namespace Gantry.UI;

public static partial class UIUtils
{
    private static DragCenter? Drag => Factory?.DragCenter;

    public static DragPlane? InitDragField(SceneObject? centerGo, SceneObject? planPrefab, int sizeX, int sizeY, int mapId, float SizeScale,
        Material? normalMat, Material? lockedMat, Material? mainRoleMat)
    {
        if (Drag is not { } drag) return null;
        // Ready takes the size scale between the locked and main role materials, unlike this
        // method's own parameter order.
        drag.Ready(centerGo, planPrefab, sizeX, sizeY, mapId, normalMat, lockedMat, SizeScale, mainRoleMat);
        return drag.GridPlane;
    }

    public static void SetOffsetScale(float scale)
    {
        if (Drag is not { } drag) return;
        // Scales the default offsets, not the current ones, so repeated calls don't compound and
        // values from SetOffset are overwritten.
        drag.offsetX = DragCenter.OFFSET_DEFAULT_X * scale;
        drag.offsetY = DragCenter.OFFSET_DEFAULT_Y * scale;
    }

    public static void SetOffset(float x, float y)
    {
        if (Drag is not { } drag) return;
        drag.offsetX = x;
        drag.offsetY = y;
    }

    /// <summary>The board cell under a screen point; the numbers of <paramref name="largePosSet"/> are truncated to ints, nil giving none.</summary>
    public static int GetClickIndex(float x, float y, LuaTable? largePosSet, float extraRange) =>
        Drag?.GetHitPosiIndexFromScreen(x, y, ToIntList(largePosSet), extraRange) ?? DragCenter.NoCell;

    public static Vector3 GetClickPosition(float x, float y) => Drag?.GetHitPositionFromScreen(x, y) ?? Vector3.Zero;

    public static void SetDragFieldBound(float upBound, float downBound, float leftBound, float rightBound) =>
        Drag?.SetPlaneBound(upBound, downBound, leftBound, rightBound);

    public static void SetDragFiledEmptyPosi(LuaTable? posis, LuaTable? mainRolePosis) =>
        Drag?.SetLockPosis(ToIntList(posis), ToIntList(mainRolePosis), false);

    public static void SetDragFiledPreExtendPosi(LuaTable? preExtend) => Drag?.SetPreExtendPosis(ToIntList(preExtend));

    public static void ReleaseDragField() => Drag?.Release();

    public static void ResetDraging() => Drag?.StopDrag();

    /// <summary>Starts dragging the entity of that id, creating a drag entity for it when there is none; returns the entity's controller.</summary>
    public static EntityController? SetDragTarget(LuaTable? luaObj, int entityID, int gridPos, float rotation)
    {
        if (Drag is not { } drag) return null;
        // Runs before the lookup, so the rotation is applied whether the entity exists or not.
        drag.ReverseX(rotation);
        if (EntityFactory.GetEntity(entityID) is not { } entity)
        {
            var created = EntityFactory.CreateEntity(entityID, "DragObject", "DragState", "UnKnow");
            drag.InitDrag(created.SceneObject, luaObj, gridPos);
            return created;
        }
        // An existing entity is dragged only if it has a DragObjectSensor; its controller is
        // returned either way, so a non-null result doesn't prove a drag began.
        if (entity.GetComponent<DragObjectSensor>() is not null) drag.InitDrag(entity, luaObj, gridPos);
        return entity.GetComponent<EntityController>();
    }

    /// <summary>The numbers of a Lua array, each truncated toward zero; the table reference is released.</summary>
    private static List<int> ToIntList(LuaTable? numbers)
    {
        var list = new List<int>();
        if (numbers is null) return list;
        using (numbers)
        {
            for (var i = 1; i <= numbers.Length; i++)
            {
                // Lua arrays start at 1. Values that aren't numbers are skipped, so later ones
                // move up: {4.9, true, -2.9} gives 4, -2.
                if (numbers.RawGet((double)i) is double value) list.Add((int)value);
            }
        }
        return list;
    }
}
