using Gantry.Config;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Render;
using Gantry.Util;
using Gantry.Util.Transforms;

namespace Gantry.UI;

/// <summary>
/// Keeps every window canvas on one of two layers around the highest blur trigger: canvases drawn
/// below it on the UI layer (what the blur pass blurs), those at or above it on the no-blur layer
/// (drawn sharp). Triggers register themselves; windows and UIs report themselves dirty; once a
/// frame, just before canvases render, the divider is worked out again and only the canvases that
/// may have moved across it are set. A canvas's order is the one it draws at; canvases on any
/// other layer (a window hidden by layer) are left alone.
/// </summary>
public sealed class UIBlur : IBlurTriggers
{
    /// <summary>The blur order while no trigger is registered: every canvas is below it.</summary>
    public const int NoBlurOrder = int.MaxValue;

    private readonly Func<IEnumerable<UIState>> _getAllWindowFunc;
    private readonly Func<int, UIState?> _getUI;
    private readonly CanvasSystem _canvases;
    private readonly HashSet<UnionTextureTriggerUI> _registered = [];
    private readonly HashSet<int> _dirtyStates = [];
    private readonly HashSet<int> _toRemoveTemp = [];
    private readonly List<Canvas> _canvasCache = [];
    private int _blurOrder = NoBlurOrder;
    private Canvas? _currentDivider;
    private bool _isBlurOrderChanged;
    private bool _triggersChanged;

    /// <param name="windowSource">The loaded windows.</param>
    /// <param name="getUI">The UI record of an id, or null when it is not registered.</param>
    public UIBlur(Func<IEnumerable<UIState>> windowSource, Func<int, UIState?> getUI)
    {
        _getAllWindowFunc = windowSource;
        _getUI = getUI;
        _canvases = CanvasSystem.Current;
        _canvases.WillRenderCanvases += PreWillRenderCanvases;
    }

    /// <summary>The sort order of the dividing canvas; <see cref="NoBlurOrder"/> without triggers.</summary>
    public int blurOrder
    {
        get => _blurOrder;
        private set
        {
            if (_blurOrder == value) return;
            _blurOrder = value;
            _isBlurOrderChanged = true;
        }
    }

    /// <summary>The canvas of the winning trigger, or null.</summary>
    public Canvas? currentDivider
    {
        get => _currentDivider;
        private set
        {
            if (_currentDivider == value) return;
            _currentDivider = value;
            _isBlurOrderChanged = true;
        }
    }

    /// <summary>Whether a blur trigger is registered.</summary>
    public bool IsBlurActive => _registered.Count > 0;

    /// <summary>Canvases given a layer since this splitter was made, for tests to see that a quiet frame does no work.</summary>
    internal int CanvasesSplit { get; private set; }

    public void Destroy() => _canvases.WillRenderCanvases -= PreWillRenderCanvases;

    public void RegisterTrigger(UnionTextureTriggerUI trigger)
    {
        _registered.Add(trigger);
        _triggersChanged = true;
    }

    public void UnregisterTrigger(UnionTextureTriggerUI trigger)
    {
        if (_registered.Remove(trigger)) _triggersChanged = true;
    }

    /// <summary>Asks for the layers of that UI's canvases to be set again this frame.</summary>
    public void SetUIStateDirty(int id) => _dirtyStates.Add(id);

    /// <summary>The once-a-frame split, run by the canvas hook.</summary>
    public void PreWillRenderCanvases()
    {
        TrimDirtyStates();
        if (!_triggersChanged)
        {
            foreach (var id in _dirtyStates)
            {
                if (_triggersChanged = CheckHasTrigger(id)) break;
            }
        }
        if (_triggersChanged) SplitAroundNewDivider();
        foreach (var id in _dirtyStates) UpdateSingleUI(_getUI(id));
        _dirtyStates.Clear();
        _isBlurOrderChanged = false;
        _triggersChanged = false;
    }

    // Ids that are gone, and children of dirty windows (the window's split covers them), need no split of their own.
    private void TrimDirtyStates()
    {
        if (_dirtyStates.Count == 0) return;
        _toRemoveTemp.Clear();
        foreach (var id in _dirtyStates)
        {
            if (_getUI(id) is not { } state) _toRemoveTemp.Add(id);
            else if (state.IsWindow) _toRemoveTemp.UnionWith(state.Childs);
        }
        _dirtyStates.ExceptWith(_toRemoveTemp);
    }

    private void SplitAroundNewDivider()
    {
        UpdateBlurOrder();
        var windows = _getAllWindowFunc();
        if (_isBlurOrderChanged)
        {
            foreach (var window in windows) UpdateSingleUI(window);
            _dirtyStates.Clear();
            return;
        }
        foreach (var window in windows)
        {
            if (window.SortOrder != _blurOrder) continue;
            UpdateSingleUI(window);
            _dirtyStates.ExceptWith(window.Childs);
        }
    }

    private bool CheckHasTrigger(int id)
    {
        if (_getUI(id)?.Controller is not { } controller || !Engine.Core.EngineObject.IsAlive(controller)) return false;
        var root = controller.Transform;
        foreach (var trigger in _registered)
        {
            if (trigger.Transform.IsChildOf(root)) return true;
        }
        return false;
    }

    // The highest order wins; among equal orders the trigger drawn last.
    private void UpdateBlurOrder()
    {
        UnionTextureTriggerUI? best = null;
        var bestOrder = 0;
        foreach (var trigger in _registered)
        {
            var order = trigger.GetOrder();
            if (best is null || order > bestOrder || (order == bestOrder && !TransformUtils.IsHierarchyAbove(best.Transform, trigger.Transform)))
                (best, bestOrder) = (trigger, order);
        }
        currentDivider = best?.GetRenderCanvas();
        blurOrder = best is null ? NoBlurOrder : bestOrder;
    }

    private void UpdateSingleUI(UIState? state)
    {
        if (state?.Controller is not { } controller || !Engine.Core.EngineObject.IsAlive(controller)) return;
        SplitSetBlur(controller.SceneObject);
    }

    private void SplitSetBlur(SceneObject root)
    {
        root.GetComponentsInChildren(includeInactive: true, _canvasCache);
        foreach (var canvas in _canvasCache)
        {
            // A canvas hidden by layer, or put on another layer by the scripts, stays where it is.
            if (canvas.SceneObject.Layer != GameConfig.UILayer && canvas.SceneObject.Layer != GameConfig.UINoBlurLayer) continue;
            canvas.SetLayerAndSendEvent(IsSharp(canvas) ? GameConfig.UINoBlurLayer : GameConfig.UILayer);
        }
        CanvasesSplit += _canvasCache.Count;
        _canvasCache.Clear();
    }

    private bool IsSharp(Canvas canvas)
    {
        var order = canvas.EffectiveSortOrder;
        if (order != _blurOrder) return order > _blurOrder;
        return _currentDivider is { } divider && (canvas == divider || TransformUtils.IsHierarchyAbove(canvas.Transform, divider.Transform));
    }
}
