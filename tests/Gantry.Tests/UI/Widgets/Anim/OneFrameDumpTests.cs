/*
 * Checks how a one-frame dump, a list of property values stored in a data asset, is written onto
 * the objects below a UIAni2 player. PlayerWithDump parses the records, registers them under the
 * path that Look refers to, and then builds the player from Look. The tests start or stop that
 * clip and read the component values back straight away, without stepping a frame.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.UI.Widgets.Anim;

namespace Gantry.Tests.UI.Widgets.Anim;

/// <summary>One-frame dumps read from data assets and applied by a clip record of type 4.</summary>
public sealed class OneFrameDumpTests : IDisposable
{
    private const string Look = """{ "name": "Look", "type": 4, "clip1Frame": { "asset": "ui/anim/look.asset" } }""";

    private readonly AniFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The asset is registered before the player is built, so the path in Look is known when its
    /// record is read. Call this once per test, since the path is fixed.
    /// </summary>
    private UIAni2 PlayerWithDump(string records)
    {
        var dump = (AnimationClip1FrameDumpData)DataAssetReader.Read($$"""{ "type": "AnimationClip1FrameDumpData", "fields": { "data": [ {{records}} ] } }""", "ui/anim/look.asset");
        fixture.AddAsset("ui/anim/look.asset", dump);
        return fixture.Player(Look);
    }

    [Fact]
    public void A_keep_marker_keeps_the_current_value_and_stores_it_so_a_later_play_restores_it()
    {
        // The value -1000000 is the keep marker: X stays at 3 while Y is written, so (3, 0)
        // becomes (3, 5).
        var player = PlayerWithDump("""{ "path": "Panel", "dataType": "RectTransform", "propertyName": "m_AnchoredPosition", "valueType": 3, "combine": [-1000000, 5] }""");
        var panel = player.Transform.Find("Panel")!.SceneObject.RectTransform!;
        panel.AnchoredPosition = new Vector2(3, 0);

        player.StartAni("Look");
        Assert.Equal(new Vector2(3, 5), panel.AnchoredPosition);
        // The first start replaced the marker in the record's own array with 3, so the second
        // start writes 3 over the 8 set below.
        Assert.Equal([3f, 5f], player.mList[0].clip1Frame!.data[0].combine!);

        panel.AnchoredPosition = new Vector2(8, 0);
        player.StartAni("Look");
        Assert.Equal(new Vector2(3, 5), panel.AnchoredPosition);
    }

    [Fact]
    public void A_record_the_table_does_not_know_is_logged_once_and_skipped_while_the_rest_applies()
    {
        // Only the first two records are reported. The value type is part of the lookup: m_Color
        // is refused with type 1 and accepted with type 3. A path that finds no object is passed
        // over without a message.
        var player = PlayerWithDump("""
            { "path": "Panel", "dataType": "Image", "propertyName": "m_Nothing", "valueType": 3, "combine": [1, 1] },
            { "path": "Panel", "dataType": "Image", "propertyName": "m_Color", "valueType": 1 },
            { "path": "Missing", "dataType": "Image", "propertyName": "m_Color", "valueType": 3, "combine": [0, 0, 0, 1] },
            { "path": "Panel", "dataType": "Image", "propertyName": "m_Color", "valueType": 3, "combine": [1, 0, 0, 0.5] },
            { "path": "", "dataType": "GameObject", "propertyName": "m_IsActive", "valueType": 1, "fValue": 1 },
            { "path": "Panel", "dataType": "CanvasGroup", "propertyName": "m_Alpha", "valueType": 1, "fValue": 0.2 }
            """);

        player.StartAni("Look");
        player.StartAni("Look");

        Assert.Equal(new Color(1, 0, 0, 0.5f), player.Transform.Find("Panel")!.SceneObject.GetComponent<Image>()!.Color);
        var errors = fixture.Errors.ToList();
        // Two starts over two refused records would give four lines if each start reported them
        // again.
        Assert.Equal(2, errors.Count);
        Assert.Equal("动画数据出错 path:Panel, dataType:Image, propertyName:m_Nothing, valueType:3", errors[0]);
        Assert.Equal("动画数据出错 path:Panel, dataType:Image, propertyName:m_Color, valueType:1", errors[1]);
    }

    [Fact]
    public void Stopping_a_dump_returns_to_the_look_of_the_Normal_record_of_its_type()
    {
        var normal = (AnimationClip1FrameDumpData)DataAssetReader.Read("""
            { "type": "AnimationClip1FrameDumpData", "fields": { "data": [
              { "path": "Panel", "dataType": "Transform", "propertyName": "m_LocalScale", "valueType": 3, "combine": [1, 1, 1] } ] } }
            """, "ui/anim/normal.asset");
        fixture.AddAsset("ui/anim/normal.asset", normal);
        var player = PlayerWithDump("""{ "path": "Panel", "dataType": "RectTransform", "propertyName": "m_LocalScale", "valueType": 3, "combine": [2, 3, -1000000] }""");
        // Normal is added to the list after the player is built, and stopping Look then writes its
        // stored scale of (1, 1, 1).
        player.mList.Add(new UIAniClip { name = "Normal", type = UIAniClipType.ClipOr1Frame, clip1Frame = normal });
        var panel = player.Transform.Find("Panel")!;

        player.StartAni("Look");
        // The marker stands in the third place here, so Z keeps its 1 while X and Y become 2 and
        // 3.
        Assert.Equal(new Vector3(2, 3, 1), panel.LocalScale);
        player.StopAni("Look");

        Assert.Equal(Vector3.One, panel.LocalScale);
    }
}
