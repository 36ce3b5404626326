using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.UI.Widgets.Input;
using Gantry.Util.Transforms;

namespace Gantry.UI.Widgets.Guide;

/// <summary>
/// The beginner guide's overlay controller, bound to a Lua table: it focuses the tutorial mask's hole
/// on a UI element or a model, puts the event proxy over the element the player must use, and tells
/// Lua "_onClickProxy" when the proxy sees the expected gesture (or the player skips with rapid
/// taps) and "_onMaskFocusFinish"(hole) when the hole has settled. The prompt box follows the hole;
/// a finger can follow a card or a world point, and a drag hint can run from an element to a world point.
/// </summary>
[StoredType("BeginnerUIHelper")]
[LuaExport]
public sealed partial class BeginnerUIHelper : LuaController
{
    private RectTransform? m_SyncProxyRect;
    private RectTransform? m_SyncMaskRect;
    private bool m_PromptBoxNeedUpdate;

    [LuaHide]
    public UITutorialMask? m_UiTutorialMask { get; private set; }

    [LuaHide]
    public UIEventProxy? m_UiEventProxy { get; private set; }

    [LuaHide]
    public RectTransform? m_PromptBox { get; private set; }

    /// <summary>The gesture code that counts as the expected action; 0 for none.</summary>
    public int m_CurFocusEvent { get; private set; }

    /// <summary>The mask's hole, once a focus has finished.</summary>
    public RectTransform? m_MaskHole { get; private set; }

    public void MaskOnUI(RectTransform? rect, bool jumpAni, bool needClick, float bgAlpha, bool justShow)
    {
        if (rect is null || m_UiTutorialMask is null) return;
        m_PromptBoxNeedUpdate = true;
        m_UiTutorialMask.SetFocusConfig(needClick, justShow, jumpAni, bgAlpha);
        m_UiTutorialMask.FocusOnUI(rect);
        m_SyncMaskRect = rect;
    }

    public void MaskOnModel(Transform? model, float sizeX, float sizeY, float offsetX, float offsetY, float offsetZ, bool needClick, bool jumpAni, float bgAlpha, bool justShow)
    {
        if (model is null || m_UiTutorialMask is null) return;
        m_PromptBoxNeedUpdate = justShow;
        m_UiTutorialMask.SetFocusConfig(needClick, justShow, jumpAni, bgAlpha);
        m_UiTutorialMask.FocusOnModel(model, sizeX, sizeY, offsetX, offsetY, offsetZ);
    }

    /// <summary>
    /// Puts the proxy over <paramref name="rect"/> (or over <paramref name="proxyClickRect"/> when given) and
    /// re-sends its events there; with <paramref name="isModel"/> the target is the gesture panel on or below it.
    /// </summary>
    public void ActiveProxy(RectTransform? rect, int eventCode, bool isModel, RectTransform? proxyClickRect)
    {
        if (rect is null || m_UiEventProxy is null) return;
        if (eventCode != 0 && !UIEvent.IsKnown(eventCode))
        {
            EngineLog.Warning($"BeginnerUIHelper: gesture code {eventCode} is not one of 1 to 12; the proxy will not tell Lua.");
            eventCode = 0;
        }
        m_CurFocusEvent = eventCode;
        var target = isModel ? rect.SceneObject.GetComponentInChildren<UIDragPinchPanel>()?.SceneObject.RectTransform ?? rect : rect;
        m_UiEventProxy.recevier = target.SceneObject;
        m_SyncProxyRect = proxyClickRect ?? target;
        MirrorProxy();
    }

    public void SetQuickClickCnt(int count)
    {
        if (m_UiTutorialMask is not null) m_UiTutorialMask.quickClickCnt = count;
    }

    public void OnFullScreenQuickClick() => CallLuaFunction("_onClickProxy");

    protected override void Awake()
    {
        m_UiTutorialMask = SceneObject.GetComponentInChildren<UITutorialMask>(includeInactive: true);
        m_UiEventProxy = SceneObject.GetComponentInChildren<UIEventProxy>(includeInactive: true);
        m_PromptBox = Transform.FindDescendant("PromptBox") as RectTransform;
        FindHintPanels();
        if (m_UiEventProxy is not null) m_UiEventProxy.onEvent += OnProxyEvent;
        if (m_UiTutorialMask is not null) m_UiTutorialMask.onMaskFocusFinish += OnMaskFocusFinish;
    }

    protected override void Update()
    {
        if (m_SyncProxyRect is not null) MirrorProxy();
        if (m_PromptBoxNeedUpdate && m_PromptBox is not null && (m_MaskHole ?? m_SyncMaskRect) is { } followed && IsAlive(followed))
            TransformUtils.SyncRectTransformAppearance(m_PromptBox, followed);
        UpdateHints();
    }

    protected override void OnDestroy()
    {
        if (m_UiEventProxy is not null) m_UiEventProxy.onEvent -= OnProxyEvent;
        base.OnDestroy();
    }

    private void MirrorProxy()
    {
        if (m_UiEventProxy?.SceneObject.RectTransform is { } proxyRect && m_SyncProxyRect is { } target && IsAlive(target))
            TransformUtils.SyncRectTransformAppearance(proxyRect, target);
    }

    private void OnProxyEvent(int code)
    {
        if (m_CurFocusEvent != 0 && code == m_CurFocusEvent) CallLuaFunction("_onClickProxy");
    }

    private void OnMaskFocusFinish(RectTransform hole)
    {
        CallLuaFunction("_onMaskFocusFinish", hole);
        m_MaskHole = hole;
    }
}
