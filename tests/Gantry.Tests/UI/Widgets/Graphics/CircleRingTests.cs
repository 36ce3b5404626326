/*
 * Checks the angles at which CircleRing.PutChild places its children, and the order and delay with
 * which each effect type shows them. Ring builds a ring over hidden children, and PutChild takes
 * how many to show and the axis to centre them on. Reveal then steps the host and notes the frame
 * in which each child turned active, while other tests read the children directly by their index
 * under the root.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.UI.Widgets.Graphics;

public sealed class CircleRingTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>A ring of that style over <paramref name="children"/> hidden children, set up before it wakes.</summary>
    private static CircleRing Ring(CircleRingEffectType type, int divideCnt, float offsetAngle = 0, int children = 8)
    {
        var holder = new SceneObject("Ring", withRect: true);
        holder.SetActive(false);
        var ring = holder.AddComponent<CircleRing>();
        (ring.circleRingEffectType, ring.divideCnt, ring.offsetAngle) = (type, divideCnt, offsetAngle);
        (ring.beginDelayTime, ring.intervalTime) = (0.2f, 0.1f);
        ring.root = holder.RectTransform;
        for (var i = 0; i < children; i++)
        {
            var child = new SceneObject("Child" + i, withRect: true);
            child.Transform.SetParent(holder.Transform, keepWorldPose: false);
            child.SetActive(false);
        }
        holder.SetActive(true);
        return ring;
    }

    private static SceneObject Child(CircleRing ring, int index) => ring.root!.GetChild(index).SceneObject;

    /// <summary>The children that became active in each frame that showed any, until nothing has been shown for a second.</summary>
    private List<int[]> Reveal(CircleRing ring, int count)
    {
        var shown = new HashSet<int>();
        var steps = new List<int[]>();
        ring.PutChild(count, 0);
        for (var quiet = 0; quiet < 10; quiet++)
        {
            // Add is reached only for active children and returns false for one seen before, so a
            // child is listed once, in the frame it appeared. Looking before the step also catches
            // children that PutChild shows at once.
            var now = Enumerable.Range(0, count).Where(i => Child(ring, i).ActiveSelf && shown.Add(i)).ToArray();
            if (now.Length > 0)
            {
                steps.Add(now);
                quiet = 0;
            }
            host.Step();
        }
        return steps;
    }

    /// <summary>
    /// A slot is 360 / divideCnt, and the children are centred on axis + offset. With 4 slots,
    /// offset 350 and 2 children, the angles are 350 - 45 = 305 and 350 + 45 = 395, which wraps to
    /// 35. Angles below 0 stay as they are, and a divideCnt of 0 gives no angles.
    /// </summary>
    [Theory]
    [InlineData(8, 0f, 3, 90f, new[] { 45f, 90f, 135f })]
    [InlineData(4, 300f, 2, 0f, new[] { 255f, 345f })]
    [InlineData(4, 350f, 2, 0f, new[] { 305f, 35f })]
    [InlineData(6, -90f, 3, 0f, new[] { -150f, -90f, -30f })]
    [InlineData(0, 0f, 3, 0f, new float[0])]
    public void Children_are_spread_one_slot_apart_around_the_axis_and_an_angle_past_360_wraps_once(int divideCnt, float offset, int count, float axis, float[] angles)
    {
        var ring = Ring(CircleRingEffectType.Null, divideCnt, offset);
        ring.PutChild(count, axis);

        Assert.Equal(angles, ring.Angles.Select(a => MathF.Round(a, 3)));
    }

    [Fact]
    public void A_shown_child_turns_to_its_angle_is_named_after_it_and_keeps_its_content_upright()
    {
        var ring = Ring(CircleRingEffectType.Null, 16);
        var panel = new SceneObject("RotationPanel");
        var content = new SceneObject("Content");
        var menu = new SceneObject("BtnMenu");
        // Builds the path BtnMenu/Content/RotationPanel under the first child; the panel at its
        // end is the part that has to stay upright.
        menu.Transform.SetParent(Child(ring, 0).Transform, false);
        content.Transform.SetParent(menu.Transform, false);
        panel.Transform.SetParent(content.Transform, false);

        ring.PutChild(1, 22.5f);

        var child = ring.root!.GetChild(0);
        Assert.Equal("22.5", child.SceneObject.Name);
        Assert.True(child.SceneObject.ActiveSelf);
        // The child is turned by minus its angle, which ToEuler gives as 337.5, so 360 is taken
        // off before comparing. The panel is turned by plus 22.5, which cancels it.
        Assert.Equal(-22.5f, Rotations.ToEuler(child.LocalRotation).Z - 360, 2);
        Assert.Equal(22.5f, Rotations.ToEuler(panel.Transform.LocalRotation).Z, 2);
        Assert.False(Child(ring, 1).ActiveSelf);
    }

    /// <summary>
    /// Each inner array is one frame of the reveal. Extend goes from the middle outwards and starts
    /// with a pair when the count is even; Merge goes from both ends to the middle.
    /// </summary>
    public static TheoryData<CircleRingEffectType, int, int[][]> RevealOrders => new()
    {
        { CircleRingEffectType.Null, 3, [[0, 1, 2]] },
        { CircleRingEffectType.Whole, 3, [[0, 1, 2]] },
        { CircleRingEffectType.Along, 3, [[0], [1], [2]] },
        { CircleRingEffectType.Inverse, 3, [[2], [1], [0]] },
        { CircleRingEffectType.Extend, 4, [[1, 2], [0, 3]] },
        { CircleRingEffectType.Extend, 5, [[2], [1, 3], [0, 4]] },
        { CircleRingEffectType.Merge, 5, [[0, 4], [1, 3], [2]] },
    };

    [Theory]
    [MemberData(nameof(RevealOrders))]
    public void Each_style_reveals_its_children_in_its_order(CircleRingEffectType type, int count, int[][] order)
    {
        var ring = Ring(type, 8);

        Assert.Equal(order, Reveal(ring, count));
    }

    [Fact]
    public void A_one_by_one_reveal_waits_its_delay_and_a_second_put_stops_the_first_reveal()
    {
        var ring = Ring(CircleRingEffectType.Along, 8);
        ring.PutChild(3, 0);
        // Kept here because the second PutChild puts its own coroutine in this field.
        var first = ring.curWorkingCoroutine!;
        // Two frames are 0.2 s, the whole begin delay, and the first child must still be hidden
        // then.
        host.Step(2);
        Assert.False(Child(ring, 0).ActiveSelf);

        ring.PutChild(2, 180);
        Assert.True(first.IsDone);
        host.Step(20);

        // The third child belonged to the stopped reveal alone, so it stays hidden even after two
        // seconds.
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => Child(ring, i).ActiveSelf));
        // Eight slots are 45° each, so two children around 180 lie at 180 - 22.5 and 180 + 22.5.
        Assert.Equal(["157.5", "202.5"], Enumerable.Range(0, 2).Select(i => Child(ring, i).Name));
    }
}
