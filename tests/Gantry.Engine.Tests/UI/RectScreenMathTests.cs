/*
 * Checks conversions between screen points, world points and a rect's local points on a scaled
 * canvas. The same expected numbers are used twice, first for an overlay canvas without a camera
 * and then for one placed in front of a turned camera.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.Tests.UI;

public class RectScreenMathTests
{
    [Fact]
    public void Converts_screen_points_into_rects_on_the_overlay_and_through_a_camera()
    {
        using var ui = new UIFixture(1280, 720);
        ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        var panel = UIFixture.Add<Image>("Panel", ui.Canvas.Transform, 960, 540, 300, 200).RectTransform;

        // The overlay must come first, because the second pass switches the canvas to camera mode
        // and does not switch it back.
        foreach (var useCamera in new[] { false, true })
        {
            Camera? camera = null;
            if (useCamera)
            {
                camera = new SceneObject("Camera").AddComponent<Camera>();
                camera.Transform.Rotation = Rotations.Euler(new Vector3(0, 15, 0));
                ui.Canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
                ui.Canvas.WorldCamera = camera;
                ui.Canvas.PlaneDistance = 5;
            }
            // The step lets the canvas take its new scale and pose before anything is measured.
            ui.Host.Step();

            // The panel's lower-left corner sits at the screen centre, 300 x 200 design units = 200 x 133 pixels.
            Assert.True(RectScreenMath.ScreenPointToLocalPointInRectangle(panel, new Vector2(740, 410), camera, out var local));
            // The point lies 100 x 50 pixels from the screen centre; at 2/3 pixel per unit that is
            // 150 x 75.
            Assert.Equal(150, local.X, 1);
            Assert.Equal(75, local.Y, 1);
            Assert.True(RectScreenMath.RectangleContainsScreenPoint(panel, new Vector2(650, 370), camera));
            Assert.False(RectScreenMath.RectangleContainsScreenPoint(panel, new Vector2(630, 370), camera));
            var corner = RectScreenMath.WorldToScreenPoint(camera, panel.TransformPoint(new Vector3(300, 200, 0)));
            Assert.Equal(840, corner.X, 1);
            Assert.Equal(493.3f, corner.Y, 1);
        }
    }
}
