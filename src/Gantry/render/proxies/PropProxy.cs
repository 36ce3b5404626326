using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Render.Proxies;

/// <summary>
/// Scene-wide render settings as stored numbers on an object: five items, each pushed after the
/// frame's updates when its values changed (or once, in the first frame, when any is not zero).
/// </summary>
[StoredType("PropProxy")]
public sealed class PropProxy : Behaviour
{
    [Stored("item1")]
    public PropProxyItem item1 { get; set; } = new();

    [Stored("item2")]
    public PropProxyItem item2 { get; set; } = new();

    [Stored("item3")]
    public PropProxyItem item3 { get; set; } = new();

    [Stored("item4")]
    public PropProxyItem item4 { get; set; } = new();

    [Stored("item5")]
    public PropProxyItem item5 { get; set; } = new();

    public IEnumerable<PropProxyItem> ForeachItems()
    {
        yield return item1;
        yield return item2;
        yield return item3;
        yield return item4;
        yield return item5;
    }

    protected override void Awake()
    {
        item1.Init(this);
        item2.Init(this);
        item3.Init(this);
        item4.Init(this);
        item5.Init(this);
    }

    protected override void LateUpdate()
    {
        item1.UpdateItem();
        item2.UpdateItem();
        item3.UpdateItem();
        item4.UpdateItem();
        item5.UpdateItem();
    }
}
