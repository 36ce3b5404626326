/*
 * Static entry points through which scripts create, show, order and destroy UIs and clear battle
 * numbers. The work is done by UIFactory, and the integer id a create call returns is what the
 * later calls take. Without a factory, creation returns NoUI and the other calls do nothing.
 */
using Gantry.Engine.Scene;
using Gantry.Lua;
using Gantry.UI.Widgets.Lists;

namespace Gantry.UI;

public static partial class UIUtils
{
    /// <summary>
    /// Matches the -1 the factory returns for a null path or an unknown positive parent id. Real
    /// ids start at 1, so the two can't collide.
    /// </summary>
    private const int NoUI = -1;

    /// <summary>
    /// A valid id doesn't prove the template loaded: the record is registered first and keeps its
    /// id after a failed load.
    /// </summary>
    public static int CreateUIWindow(string prefabPath, LuaTable? luaObj, bool needOpen, int sortOrder, bool worldCamera, bool worldSpace, int pathIndex) =>
        Factory?.CreateWindow(prefabPath, luaObj, needOpen, sortOrder, worldCamera, worldSpace, pathIndex) ?? NoUI;

    /// <summary>
    /// Only a positive parentUID is checked against the registered UIs.
    /// </summary>
    public static int CreateUIChild(string prefabPath, LuaTable? luaObj, int parentUID, string? parentUrl, int x, int y, bool needOpen, int siblingIdx, string? extraName, int pathIndex) =>
        Factory?.CreateChild(prefabPath, luaObj, parentUID, parentUrl, x, y, needOpen, siblingIdx, extraName, pathIndex) ?? NoUI;

    public static int CreateUILoopCell(string prefabPath, LuaTable? luaObj, int width, int height, LoopScrollRect? scrollRect, int parentUID) =>
        Factory?.CreateLoopCell(prefabPath, luaObj, width, height, scrollRect, parentUID) ?? NoUI;

    public static int CreateOSALCell(string prefabPath, LuaTable? luaObj, int parentUID) =>
        Factory?.CreateOSALCell(prefabPath, luaObj, parentUID) ?? NoUI;

    /// <summary>Lua receives the table of the nearest UI at or above the transform, then the path down to it.</summary>
    public static LuaTable? GetLuaObjByTransform(Transform? transform, out string path)
    {
        // Set first because a null Factory skips the call that would otherwise assign the out
        // parameter.
        path = "";
        return Factory?.GetLuaObjByTransform(transform, out path);
    }

    public static void SetUIVisible(int uid, bool visible, bool noAni) => Factory?.SetUIVisible(uid, visible, noAni);

    public static void SetUIHide(int uid, bool isHide) => Factory?.SetUIHide(uid, isHide);

    public static void ScaleHideUI(int uid, bool hide) => Factory?.ScaleHideUI(uid, hide);

    public static void SetUIOrder(int uid, int order) => Factory?.SetUIOrder(uid, order);

    public static void SetUILayer(int uid, int layer) => Factory?.SetUILayer(uid, layer);

    public static void SetUIPlaneDistance(int uid, float distance) => Factory?.SetUIPlaneDistance(uid, distance);

    public static void DestroyUI(int uid) => Factory?.DestroyUI(uid);

    // ----- battle numbers -----

    public static void ClearBattleStackByType(string? prefabPath) => Factory?.ClearBattleStackByType(prefabPath);

    public static void ClearAllBattleNumber() => Factory?.ClearAllBattleNumber();

    public static void ClearAllBattleNumberInstance() => Factory?.ClearAllBattleNumberInstance();
}
