/*
 * Checks by name which functions the Lua table UIUtils offers, without calling them. For each name
 * the test sends a short Lua expression to the fixture and gathers the names that fail: those in
 * Names that are not functions, and those in Hidden that are there at all. A new function for
 * scripts is covered once its name is added to Names.
 */
namespace Gantry.Tests.UI;

/// <summary>Every function the scripts call on the UI facade is bound.</summary>
public sealed class UIFacadeNamesTests : IDisposable
{
    /// <summary>
    /// The spelling must match the bound one letter for letter, "SetDragFiledEmptyPosi" included,
    /// since Lua looks names up by their exact text.
    /// </summary>
    private static readonly string[] Names =
    [
        "GetUIRoot", "Get2DCamera", "Is2DEnabled", "Set2DEnabled", "Is2DLayerActive", "Set2DLayerActive", "SetUIEnabled",
        "SetUINumEnabled", "SetUIBloodEnabled", "SetGlobalClickEnable",
        "GetCurDesignWidth", "GetCurDesignHeight", "GetCurSafeAreaWidth", "GetDesignerRatio", "SetMatchHeight", "SetAdaptConfig",
        "RefreshAllUIPrefabSafeArea", "SwitchAllUIPrefabSafeArea",
        "CreateUIWindow", "CreateUIChild", "CreateUILoopCell", "CreateOSALCell", "CreateToplogo", "SetLogoTarget",
        "GetLuaObjByTransform", "SetUIVisible", "SetUIHide", "ScaleHideUI", "SetUIOrder", "SetUILayer", "SetUIPlaneDistance", "DestroyUI",
        "ClearBattleStackByType", "ClearAllBattleNumber", "ClearAllBattleNumberInstance",
        "ReleaseImageSpriteLoader", "ReleaseRawImageSpriteLoader", "EnableTransformLazyEffect", "SetSoftMaskDestroyMethod",
        "SaveTexture2DToFile", "CopyStrToClipboard", "RebuildLayoutImmediately", "SetLayerRecursively", "AddModelClickEvent", "FormatProgramName",
        "SetUiFollowTarget", "SetUiWorldPosition", "ScreenPointToLocalPointInRectangle", "ViewPointToLocalPointInRectangle", "IsTargetOutScene",
        "InitDragField", "SetOffsetScale", "SetOffset", "GetClickIndex", "GetClickPosition", "SetDragFieldBound", "SetDragFiledEmptyPosi",
        "SetDragFiledPreExtendPosi", "ReleaseDragField", "ResetDraging", "SetDragTarget",
        "SetChildrenPoolSize", "AddChildrenPoolBlackList", "SetChildrenPoolActive",
    ];

    private static readonly string[] Hidden = ["ForceGetComponent", "SetImageSprite", "SetRawImageTexture", "releaseLoaderById", "SetImageGray", "SetGraphicsGray", "EnableAllLazyEffect"];

    private readonly WindowFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Every_facade_name_is_a_Lua_function_and_the_helpers_for_widgets_are_not()
    {
        var unbound = Names.Where(name => !fixture.Get<bool>($"type(UIUtils.{name}) == 'function'")).ToList();
        // rawget reads the table itself and passes by a metatable's __index, so a lookup handler
        // can neither answer for a name nor raise an error for a missing one. A value of any type
        // but nil counts as exposed.
        var exposed = Hidden.Where(name => fixture.Get<bool>($"rawget(UIUtils, '{name}') ~= nil")).ToList();
        Assert.Equal((0, 0), (unbound.Count, exposed.Count));
    }
}
