using System.Numerics;
using Gantry.Cameras.Rotator;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Tests.UI.Widgets.Input;
using Gantry.UI.Widgets.Input;

namespace Gantry.Tests.Cameras.Rotator;

/// <summary>A camera turned by the drag rotator with its defaults (yaw stable within 10, limited to 20 degrees), on a 1000-pixel square screen at 60 frames a second.</summary>
public sealed class DragCameraRotatorTests : IDisposable
{
    private readonly InputFixture fixture = new();
    private readonly DragCameraRotator rotator;

    public DragCameraRotatorTests()
    {
        var camera = new SceneObject("MapCamera");
        camera.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        rotator = camera.AddComponent<DragCameraRotator>();
        fixture.Host.Step();
    }

    public void Dispose() => fixture.Dispose();

    private float Yaw => EngineMath.DeltaAngle(0, rotator.Transform.LocalEulerAngles.Y);

    [Theory]
    // Inside the stable range a drag goes through whole.
    [InlineData(5f, 2f, 7f)]
    // Halfway between the stable range and the limit: at half strength.
    [InlineData(15f, 2f, 16f)]
    // Past the limit the deviation is put back on it.
    [InlineData(25f, 0f, 20f)]
    public void A_yaw_drag_is_resisted_past_the_stable_range_and_held_at_the_limit(float deviation, float drag, float expected)
    {
        rotator.StartInteraction();
        rotator.curDevY = deviation;
        rotator.ChangeDevY(drag);
        fixture.Host.Step();

        Assert.Equal(expected, rotator.curDevY, 4);
        Assert.Equal(expected, Yaw, 3);
    }

    [Fact]
    public void A_long_drag_never_turns_past_the_limit_and_after_release_the_yaw_eases_back_to_the_stable_range()
    {
        rotator.OnDragBegin(Vector2.Zero);
        var yaws = new List<float>();
        for (var step = 0; step < 20; step++)
        {
            rotator.OnDrag(new Vector2(0.2f, 0));
            fixture.Host.Step();
            yaws.Add(Yaw);
        }
        Assert.All(yaws, yaw => Assert.InRange(yaw, 0, 20.0001f));
        Assert.Equal(20, yaws[^1], 3);

        rotator.OnDragEnd(Vector2.Zero);
        yaws.Clear();
        for (var frame = 0; frame < 60; frame++)
        {
            fixture.Host.Step();
            yaws.Add(Yaw);
        }
        Assert.Equal(yaws.OrderByDescending(y => y), yaws);
        Assert.Equal(10, yaws[^1], 2);
        // 100 degrees a second at most with damping 1.
        Assert.True(20 - yaws[0] <= 100f / 60 + 1e-3f);
    }

    [Fact]
    public void A_real_drag_on_a_gesture_surface_reaches_the_rotator_on_its_drag_target()
    {
        var panel = fixture.FullScreen("Panel").AddComponent<UIDragPinchPanel>();
        panel.dragTarget = rotator.SceneObject;
        fixture.Host.Step();

        fixture.Input.TouchDown(0, new Vector2(500, 500));
        fixture.Host.Step();
        foreach (var x in new[] { 550f, 600f })
        {
            fixture.Input.TouchMove(0, new Vector2(x, 500));
            fixture.Host.Step();
        }
        // A tenth of the screen across is 3 degrees at the default sensitivity.
        Assert.Equal(3, Yaw, 3);
        Assert.Equal(30, rotator.Transform.LocalEulerAngles.X, 3);

        fixture.Input.TouchUp(0);
        fixture.Host.Step(30);
        Assert.Equal(3, Yaw, 3);
    }
}
