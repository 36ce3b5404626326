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
using Gantry.UI.Widgets.GroupAnim;
using Gantry.UI.Widgets.Comments;
using Gantry.UI.Widgets.Graphics;
using Gantry.UI.Widgets.Input;
using Gantry.UI.Widgets.Lists;
using Gantry.UI.Widgets.Media;
using Gantry.UI.Widgets.Messages;
using Gantry.UI.Widgets.Text;

namespace Gantry.UI;

/// <summary>
/// The widget type codes by which Lua asks a UI for a widget at a child path. The numbers are a
/// contract with the scripts and never change. Codes 20, 33 and 34 give the scene object itself.
/// </summary>
public static class UITypeDef
{
    /// <summary>Code to widget kind, every code from 1 to 41.</summary>
    public static readonly IReadOnlyDictionary<int, Type> ControlType = new Dictionary<int, Type>
    {
        [1] = typeof(Label),
        [2] = typeof(Button),
        [3] = typeof(Dropdown),
        [4] = typeof(Image),
        [5] = typeof(InputField),
        [6] = typeof(RawImage),
        [7] = typeof(Scrollbar),
        [8] = typeof(ScrollRect),
        [9] = typeof(ScrollViewExtra),
        [10] = typeof(Slider),
        [11] = typeof(Toggle),
        [12] = typeof(LayoutElement),
        [13] = typeof(RectClip),
        [14] = typeof(UIEmojiText),
        [15] = typeof(UIAni),
        [16] = typeof(LoopHorizontalScrollRect),
        [17] = typeof(LoopVerticalScrollRect),
        [18] = typeof(MsgMoveCell),
        [19] = typeof(TextNumberJumper),
        [20] = typeof(SceneObject),
        [21] = typeof(UIMaterialProgressBase),
        [22] = typeof(UIDragPage),
        [23] = typeof(BulletScreen),
        [24] = typeof(UIDragPinchPanel),
        [25] = typeof(LazyEffectPlayer),
        [26] = typeof(UIScreenshotImage),
        [27] = typeof(TextMeshText),
        [28] = typeof(UIAni2),
        [29] = typeof(OSALScrollView),
        [30] = typeof(OSALGridView),
        [31] = typeof(MsgMovePool),
        [32] = typeof(InputField),
        [33] = typeof(SceneObject),
        [34] = typeof(SceneObject),
        [35] = typeof(AdaptiveEffectLoader),
        [36] = typeof(CircleRing),
        [37] = typeof(UIVideoPlayer),
        [38] = typeof(UILineRenderer),
        [39] = typeof(UIPolygon),
        [40] = typeof(GroupAniSweep),
        [41] = typeof(UIRedDot),
    };
}
