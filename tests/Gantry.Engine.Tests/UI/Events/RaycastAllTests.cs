/*
 * Checks which elements a UI raycast reports at a screen point, and in what order. The first test
 * builds one fixed arrangement, a wide Back under a small Front inside a Holder, lets Shape alter
 * it for the named case, steps the host once and compares the names of the hits with the expected
 * list. The second test stacks several canvases over one point and checks the complete
 * front-to-back order. Both compare sequences, so a right set of hits in a wrong order fails too.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Events;
using Gantry.Engine.UI.Masks;

namespace Gantry.Engine.Tests.UI.Events;

public class RaycastAllTests
{
    // The front element "Front" sits over "Back"; each case shapes Front and probes one point.
    [Theory]
    [InlineData("plain, inside", 150, 150, "Front,Back")]
    [InlineData("plain, just outside", 95, 150, "Back")]
    [InlineData("padding enlarges the hit", 95, 150, "Front,Back")]
    [InlineData("negative padding shrinks the hit", 105, 150, "Back")]
    [InlineData("parent group does not block raycasts", 150, 150, "Back")]
    [InlineData("parent group blocks, inner group ignores parents", 150, 150, "Front,Back")]
    [InlineData("alpha test over a transparent pixel", 120, 150, "Back")]
    [InlineData("alpha test over an opaque pixel", 180, 150, "Front,Back")]
    [InlineData("alpha test over an unreadable texture", 120, 150, "Front,Back")]
    [InlineData("clipped child outside its clip", 180, 150, "Back")]
    [InlineData("clipped child inside its clip", 120, 150, "Front,Back")]
    [InlineData("filter above refuses", 150, 150, "Back")]
    public void Raycast_all_honours_padding_groups_alpha_clips_and_filters(string shape, float x, float y, string expected)
    {
        using var ui = new UIFixture();
        var back = UIFixture.Add<Image>("Back", ui.Canvas.Transform, 0, 0, 1000, 1000);
        // Holder sits at (100, 100) and Front fills it, so Front covers 100 to 200 on both axes
        // while Back covers 0 to 1000. Because Front is a child of Holder, components that Shape
        // adds to Holder reach Front but not Back.
        var holder = UIFixture.Add<RectTransformHolder>("Holder", ui.Canvas.Transform, 100, 100, 100, 100);
        var front = UIFixture.Add<Image>("Front", holder.Transform, 0, 0, 100, 100);
        Shape(shape, holder, front);
        // Shape has to run before this step, since the raycast below works on the canvas state
        // that the step leaves behind.
        ui.Host.Step();

        var hits = ui.Host.World.FindActive<EventSystem>()!.RaycastAll(new Vector2(x, y)).Select(hit => hit.Target.Name);

        Assert.Equal(expected.Split(','), hits);
        Assert.NotNull(back);
    }

    /// <summary>
    /// Sort order decides between the overlay canvases, so Top (9) comes first. Within one canvas
    /// the later sibling is in front, hence "Overlay second" before "Overlay first". The camera
    /// canvases follow, and there camera depth outweighs sort order: near (depth 5, order 0) beats
    /// far (depth 1, order 50).
    /// </summary>
    [Fact]
    public void Results_run_front_most_first_by_sort_order_then_camera_depth_then_hierarchy()
    {
        using var ui = new UIFixture();
        var near = new SceneObject("Near camera").AddComponent<Camera>();
        near.Depth = 5;
        var far = new SceneObject("Far camera").AddComponent<Camera>();
        far.Depth = 1;
        var onFar = UIFixture.NewCanvas("On far", sortOrder: 50);
        onFar.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        onFar.WorldCamera = far;
        var onNear = UIFixture.NewCanvas("On near", sortOrder: 0);
        onNear.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        onNear.WorldCamera = near;
        UIFixture.Add<Image>("Far image", onFar.Transform, 0, 0, 3000, 3000);
        UIFixture.Add<Image>("Near image", onNear.Transform, 0, 0, 3000, 3000);
        var overlayLow = UIFixture.Add<Image>("Overlay first", ui.Canvas.Transform, 0, 0, 500, 500);
        UIFixture.Add<Image>("Overlay second", ui.Canvas.Transform, 0, 0, 500, 500);
        var top = UIFixture.NewCanvas("Top", sortOrder: 9);
        UIFixture.Add<Image>("Top image", top.Transform, 0, 0, 500, 500);
        ui.Host.Step();

        var hits = ui.Host.World.FindActive<EventSystem>()!.RaycastAll(new Vector2(10, 10)).Select(hit => hit.Target.Name);

        Assert.Equal(["Top image", "Overlay second", "Overlay first", "Near image", "Far image"], hits);
        Assert.NotNull(overlayLow);
    }

    /// <summary>
    /// Changes Holder or Front for one named case. The two "plain" names match no case here and
    /// leave the arrangement as it was built, so a misspelt name would silently test the plain
    /// arrangement too.
    /// </summary>
    private static void Shape(string shape, RectTransformHolder holder, Image front)
    {
        switch (shape)
        {
            case "padding enlarges the hit":
                // The X component moves the left edge outwards, from 100 to 90, so the probe at 95
                // now hits. With -10 the edge moves to 110 and the probe at 105 misses.
                front.RaycastPadding = new Vector4(10, 0, 0, 0);
                break;
            case "negative padding shrinks the hit":
                front.RaycastPadding = new Vector4(-10, 0, 0, 0);
                break;
            case "parent group does not block raycasts":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "parent group blocks, inner group ignores parents":
                holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                // Holder's group still switches raycasts off, but the inner group cuts Front loose
                // from it, so Front is hit again.
                front.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "alpha test over a transparent pixel":
            case "alpha test over an opaque pixel":
                // The two pixels stretch over 100 units, so 120 falls on the left one, whose alpha
                // 0 is under the threshold of 0.5, and 180 on the opaque right one.
                front.Sprite = Sprite.FromTexture(HalfTransparent());
                front.AlphaHitTestMinimumThreshold = 0.5f;
                break;
            case "alpha test over an unreadable texture":
                var texture = HalfTransparent();
                // With pixels that can't be read the alpha test does not reject anything: the
                // probe at 120 hits, though the same pixel is transparent.
                texture.IsReadable = false;
                front.Sprite = Sprite.FromTexture(texture);
                front.AlphaHitTestMinimumThreshold = 0.5f;
                break;
            case "clipped child outside its clip":
            case "clipped child inside its clip":
                holder.SceneObject.AddComponent<RectClip>();
                // Halving the width leaves a clip from 100 to 150, which keeps the probe at 120
                // and drops the one at 180.
                holder.RectTransform.SizeDelta = new Vector2(50, 100);
                break;
            case "filter above refuses":
                // The filter sits on the parent, which shows that a refusal there also covers the
                // child.
                holder.SceneObject.AddComponent<Refuser>();
                break;
        }
    }

    /// <summary>2 x 1 pixels: the left one transparent, the right one opaque.</summary>
    private static Texture HalfTransparent() => new(2, 1, [255, 255, 255, 0, 255, 255, 255, 255]);

    /// <summary>
    /// Gives the holder a component that UIFixture.Add can create without adding a graphic, so
    /// Holder itself never appears among the hits.
    /// </summary>
    private sealed class RectTransformHolder : Behaviour
    {
        public RectTransform RectTransform => SceneObject.RectTransform!;
    }

    /// <summary>
    /// Refuses each point, so whatever lies under it in the hierarchy can't be hit.
    /// </summary>
    private sealed class Refuser : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => false;
    }
}
