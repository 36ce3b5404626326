/*
 * Hangs a node under the Root of an open window, gives it one widget and asks the window's
 * controller for it by type code and child path. The Codes table supplies a case for each code
 * from 1 to 41, and a second test tries numbers just outside that range. xUnit creates the class
 * anew for each case, so the constructor opens a fresh window every time and no node is left over
 * from another case.
 */
using Gantry.Effect;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Masks;
using Gantry.Engine.UI.TextMesh;
using Gantry.Engine.UI.Widgets;
using Gantry.UI.Widgets.Adapters;
using Gantry.UI.Widgets.Anim;
using Gantry.UI.Widgets.Bars;
using Gantry.UI.Widgets.Comments;
using Gantry.UI.Widgets.Graphics;
using Gantry.UI.Widgets.GroupAnim;
using Gantry.UI.Widgets.Input;
using Gantry.UI.Widgets.Lists;
using Gantry.UI.Widgets.Media;
using Gantry.UI.Widgets.Messages;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI;

/// <summary>Every widget type code a script passes to GetCom reaches a node's widget of its kind.</summary>
public sealed class WidgetTypeCodeTests : IDisposable
{
    private readonly WindowFixture fixture = new();

    public WidgetTypeCodeTests()
    {
        fixture.Run(WindowScripts.Prelude);
        fixture.Run("""
            w = Win.new("w")
            win = UIUtils.CreateUIWindow("test/plainwindow", w, true, 0, false, false, 0)
            """);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// MemberData reads this without an instance, so it has to be static. Codes may share a type: 5
    /// and 32 both give an InputField, while 20, 33 and 34 give the node itself instead of a
    /// component. A type that cannot be added to a node directly also needs an entry in
    /// ConcreteKinds.
    /// </summary>
    public static TheoryData<int, Type> Codes => new()
    {
        { 1, typeof(Label) }, { 2, typeof(Button) }, { 3, typeof(Dropdown) }, { 4, typeof(Image) },
        { 5, typeof(InputField) }, { 6, typeof(RawImage) }, { 7, typeof(Scrollbar) }, { 8, typeof(ScrollRect) },
        { 9, typeof(ScrollViewExtra) }, { 10, typeof(Slider) }, { 11, typeof(Toggle) }, { 12, typeof(LayoutElement) },
        { 13, typeof(RectClip) }, { 14, typeof(UIEmojiText) }, { 15, typeof(UIAni) }, { 16, typeof(LoopHorizontalScrollRect) },
        { 17, typeof(LoopVerticalScrollRect) }, { 18, typeof(MsgMoveCell) }, { 19, typeof(TextNumberJumper) }, { 20, typeof(SceneObject) },
        { 21, typeof(UIMaterialProgressBase) }, { 22, typeof(UIDragPage) }, { 23, typeof(BulletScreen) }, { 24, typeof(UIDragPinchPanel) },
        { 25, typeof(LazyEffectPlayer) }, { 26, typeof(UIScreenshotImage) }, { 27, typeof(TextMeshText) }, { 28, typeof(UIAni2) },
        { 29, typeof(OSALScrollView) }, { 30, typeof(OSALGridView) }, { 31, typeof(MsgMovePool) }, { 32, typeof(InputField) },
        { 33, typeof(SceneObject) }, { 34, typeof(SceneObject) }, { 35, typeof(AdaptiveEffectLoader) }, { 36, typeof(CircleRing) },
        { 37, typeof(UIVideoPlayer) }, { 38, typeof(UILineRenderer) }, { 39, typeof(UIPolygon) }, { 40, typeof(GroupAniSweep) },
        { 41, typeof(UIRedDot) },
    };

    // Kinds that are bases: a node carries one of their widgets.
    private static readonly Dictionary<Type, Type> ConcreteKinds = new()
    {
        [typeof(UIMaterialProgressBase)] = typeof(UIProgressBar),
        [typeof(GroupAniSweep)] = typeof(LayoutAni),
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_code_reaches_the_widget_of_its_kind_at_the_child_path(int code, Type kind)
    {
        // The window opened by the constructor has id 1, which is also the id passed to GetUI
        // below.
        var controller = fixture.ControllerOf(1);
        var node = new SceneObject("Coded", withRect: true);
        node.Transform.SetParent(fixture.Factory.GetUI(1)!.gameObject!.Transform.Find("Root")!, keepWorldPose: false);
        object expected = kind == typeof(SceneObject) ? node : node.AddComponent(ConcreteKinds.GetValueOrDefault(kind, kind));

        // Same, not Equal: the answer must be this very instance, not just a widget of the right
        // type.
        Assert.Same(expected, controller.GetCom(code, "Root/Coded", false));
        Assert.True(controller.CheckCom(code, "Root/Coded"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(42)]
    public void A_code_outside_the_table_reaches_nothing(int code)
    {
        var controller = fixture.ControllerOf(1);

        // "Root" does exist in the window, so the null comes from the code and not from a wrong
        // path.
        Assert.Null(controller.GetCom(code, "Root", false));
        Assert.False(controller.CheckCom(code, "Root"));
    }
}
