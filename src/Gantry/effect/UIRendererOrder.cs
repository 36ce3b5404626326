using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Effect;

/// <summary>
/// Puts the renderers on its own object (inside an effect template placed in UI) on the "Default"
/// sorting layer at <see cref="order"/> plus a base that the lazy effect player hands in.
/// </summary>
[StoredType("UIRendererOrder")]
public sealed class UIRendererOrder : Behaviour
{
    [Stored]
    public int order = 500;

    public int baseOrder;

    private readonly List<Renderer> _renderers = [];

    public void SetOrder(int order)
    {
        this.order = order;
        if (_renderers.Count == 0) return;
        var value = order + baseOrder;
        foreach (var renderer in _renderers)
        {
            if (!IsAlive(renderer) || renderer.SortingOrder == value) continue;
            renderer.SortingLayerName = Renderer.DefaultSortingLayer;
            renderer.SortingOrder = value;
        }
    }

    public void SetBaseOrder(int baseOrder)
    {
        this.baseOrder = baseOrder;
        SetOrder(order);
    }

    protected override void Awake()
    {
        SceneObject.GetComponents(_renderers);
        SetOrder(order);
    }

    // A re-enabled effect starts from no base; its renderers keep their order until the next set.
    protected override void OnEnable() => baseOrder = 0;
}
