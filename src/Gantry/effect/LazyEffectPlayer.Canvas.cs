using System.Collections;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Monitors;
using Gantry.Util;

namespace Gantry.Effect;

// Keeping the effect in step with the canvas it lives in: sorting order, alpha and layer.
public partial class LazyEffectPlayer : ILayerMonitorReceiver
{
    /// <summary>The <see cref="sortingOrder"/> of a player that has not found a canvas.</summary>
    public const int SortingOrderNotFound = -99;

    private CanvasLayerMonitorRegister? layerRegister;

    /// <summary>Sort the effect just above the canvases it lives in.</summary>
    [Stored]
    public bool IsSetOrder { get; set; }

    /// <summary>The canvas sorting order found; <see cref="SortingOrderNotFound"/> until found.</summary>
    public int sortingOrder { get; set; } = SortingOrderNotFound;

    /// <summary>The alpha last given to the effect from the canvas groups above; -1 before the first.</summary>
    public float alpha { get; private set; } = -1;

    /// <summary>
    /// The sorting order of the canvases above <paramref name="node"/>: from the nearest outwards,
    /// the first that overrides sorting, else the outermost; <see cref="SortingOrderNotFound"/> without a canvas.
    /// </summary>
    public static int FindCanvasSortingOrder(Transform node)
    {
        var order = SortingOrderNotFound;
        for (var t = node; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is not { Enabled: true } canvas) continue;
            order = canvas.SortOrder;
            if (canvas.OverrideSorting) break;
        }
        return order;
    }

    /// <summary>Walks the canvases again and sorts the effect above them; nothing without an effect or <see cref="IsSetOrder"/>.</summary>
    public void RefreshSortingOrder()
    {
        if (HeldEffect() is null || !IsSetOrder) return;
        var found = FindCanvasSortingOrder(Transform);
        if (found != SortingOrderNotFound) ApplySortingOrder(found);
    }

    /// <summary>Stores the base order, hands it to the effect and sorts the effect again from the canvases above.</summary>
    public void SetEffectBaseOrder(int baseOrder)
    {
        EffectBaseOrder = baseOrder;
        ApplyBaseOrder();
        sortingOrder = FindCanvasSortingOrder(Transform);
        ApplySortingOrder(sortingOrder);
    }

    /// <summary>Gives the effect the product of the alphas of the canvas groups above; nothing without <see cref="AlphaWithParent"/> or an effect.</summary>
    public void SyncParentAlpha()
    {
        if (!AlphaWithParent || HeldEffect() is not { } held) return;
        var now = CanvasGroup.AlphaAt(SceneObject);
        if (now == alpha) return;
        alpha = now;
        held.SetAlpha(alpha);
    }

    /// <summary>Moves the node and everything below it to the layer the canvas moved to.</summary>
    public void OnMonitorLayerChanged(int newLayer) => SceneObject.SetLayerRecursively(newLayer);

    protected override void Update() => SyncParentAlpha();

    // Hidden until the next alpha sync gives it the real value.
    private void StartAlphaSync(EffectController controller)
    {
        alpha = 0;
        controller.SetAlpha(0);
    }

    private IEnumerator SortAtFrameEnd()
    {
        yield return WaitForEndOfFrame.Instance;
        if (sortingOrder == SortingOrderNotFound) sortingOrder = FindCanvasSortingOrder(Transform);
        if (IsSetOrder) ApplySortingOrder(sortingOrder);
    }

    // Just above the canvas; an effect with no canvas above keeps order 0.
    private void ApplySortingOrder(int canvasOrder) =>
        HeldEffect()?.SetSortingOrder(canvasOrder == SortingOrderNotFound ? 0 : canvasOrder + 1);

    private void FollowCanvasLayer()
    {
        layerRegister ??= new CanvasLayerMonitorRegister(this);
        layerRegister.target = IsActiveAndEnabled ? Canvas.Of(SceneObject) : null;
    }

    private void StopFollowingCanvasLayer()
    {
        if (layerRegister is not null) layerRegister.target = null;
    }
}
