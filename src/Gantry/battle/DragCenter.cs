using System.Numerics;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Battle;

/// <summary>
/// The state of dragging units over the battle-board grid, made by the window manager on first use.
/// What the UI facade calls of it is here; the grid, its cells and the drag itself come with the
/// battle board, so until then no cell is ever hit and there is nothing to drag.
/// </summary>
public sealed class DragCenter
{
    public const float OFFSET_DEFAULT_X = 0.75f;
    public const float OFFSET_DEFAULT_Y = -0.8f;

    /// <summary>The cell index that means "no cell".</summary>
    public const int NoCell = -999;

    private static readonly Runtime.EngineSlot<DragCenter?> current = new(() => null);

    /// <summary>The centre the window manager of this engine made, or null while it has made none.</summary>
    public static DragCenter? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    public float offsetX = OFFSET_DEFAULT_X;

    public float offsetY = OFFSET_DEFAULT_Y;

    /// <summary>A unit is being dragged over the board.</summary>
    public bool isDrag;

    public DragPlane? GridPlane { get; private set; }

    public void Ready(SceneObject? centerGo, SceneObject? planPrefab, int sizeX, int sizeY, int mapId, Material? normalMat, Material? lockedMat, float SizeScale, Material? mainRoleMat)
    {
    }

    public int GetHitPosiIndexFromScreen(float x, float y, List<int> largeRangPos, float extraRange) => NoCell;

    public Vector3 GetHitPositionFromScreen(float x, float y) => Vector3.Zero;

    public void SetPlaneBound(float up, float down, float left, float right)
    {
    }

    public void SetLockPosis(List<int> posis, List<int> rolePosis, bool isLock)
    {
    }

    public void SetPreExtendPosis(List<int> posis)
    {
    }

    public void Release()
    {
    }

    /// <summary>Ends the current unit drag; with no unit dragged it only clears <see cref="isDrag"/>.</summary>
    public void StopDrag() => isDrag = false;

    public void ReverseX(float rotation)
    {
    }

    public void InitDrag(SceneObject? unit, LuaTable? luaObj, int gridPos)
    {
    }
}
