using System.Collections;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.UI.Controller;

namespace Gantry.UI;

/// <summary>
/// Keeps the canvas on its object a fixed <see cref="Order"/> above the nearest overriding canvas
/// above it (or the outermost one), so a sub-canvas stays in front of its window whatever order the
/// window gets. The window controller re-runs it whenever it gives the window a new order.
/// </summary>
[StoredType("UIComponentOrder")]
[LuaExport]
public sealed class UIComponentOrder : Behaviour
{
    private Canvas? canvas;

    /// <summary>The offset above the base order.</summary>
    [Stored]
    public int Order { get; set; }

    /// <summary>The last base order found.</summary>
    [LuaHide]
    public int baseOrder { get; private set; }

    /// <summary>Finds the base order and gives the own canvas the offset above it, overriding sorting.</summary>
    public void SetComponentOrder()
    {
        foreach (var above in SceneObject.GetComponentsInParent<Canvas>())
        {
            if (above == canvas || !above.Enabled) continue;
            baseOrder = above.SortOrder;
            if (above.OverrideSorting) break;
        }
        if (canvas is null || !IsAlive(canvas)) return;
        var order = Order + baseOrder;
        if (canvas.OverrideSorting && canvas.SortOrder == order) return;
        canvas.OverrideSorting = true;
        canvas.SortOrder = order;
        // The canvas may have crossed the blur divider: its window is split again.
        if (GetComponentInParent<UIController>(includeInactive: true) is { } owner && UIFactory.Existing is { } factory && factory.GetUI(owner.WindowId) is not null)
            factory.UIBlur.SetUIStateDirty(owner.WindowId);
    }

    protected override void Awake() => canvas = GetComponent<Canvas>();

    // The canvases above get their final orders during the frame this object is enabled in.
    protected override void OnEnable() => StartRoutine(ApplyNextFrame());

    private IEnumerator ApplyNextFrame()
    {
        yield return null;
        SetComponentOrder();
    }
}
