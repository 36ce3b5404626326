/*
 * Checks that pointer events reach 3D objects through the camera's physics raycaster and compete
 * properly with UI elements. Markers with box colliders stand on the camera's axis, under the
 * middle of the screen, and their handlers write to one shared log. The tests move, click or drag
 * the simulated pointer and compare the log, whose order shows who took each event and in what
 * sequence.
 */
using System.Numerics;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.Tests.UI;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Events;

namespace Gantry.Engine.Tests.Physics;

/// <summary>A camera at the origin looking along +z with a physics raycaster, over a screen-overlay canvas.</summary>
public sealed class PhysicsRaycasterTests : IDisposable
{
    /// <summary>
    /// Objects on the z axis appear here, because the camera looks straight along it.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);
    private readonly UIFixture ui = new();
    private readonly List<string> log = [];
    private readonly PhysicsRaycaster raycaster;

    public PhysicsRaycasterTests()
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        raycaster = camera.SceneObject.AddComponent<PhysicsRaycaster>();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Adds a box of edge 1 and one logging handler, either for drags or for plain pointer events.
    /// Each handler gets the same list, so entries from several objects keep their overall order.
    /// </summary>
    private BoxCollider Marker(string name, float z, bool drags = false)
    {
        var marker = new SceneObject(name);
        marker.Transform.Position = new Vector3(0, 0, z);
        var box = marker.AddComponent<BoxCollider>();
        if (drags) marker.AddComponent<DragLog>().Log = log;
        else marker.AddComponent<PointerLog>().Log = log;
        return box;
    }

    [Fact]
    public void A_click_on_a_3d_object_reaches_its_handler_and_the_nearest_object_takes_it()
    {
        Marker("Behind", 10);
        Marker("Marker", 5);
        ui.MoveTo(Centre);

        ui.Click(Centre);
        // Nothing lies under this point, so the click must add nothing to the log.
        ui.Click(new Vector2(100, 100));

        Assert.Equal(["Marker:down", "Marker:up", "Marker:click"], log);
        // The first result is the nearest. The marker's face is 4.5 from the camera, and the 4.2
        // expected below leaves 0.3 for the near plane.
        var hit = EventSystem.Current!.RaycastAll(Centre)[0];
        // Measured from the near plane, where the pointer's ray starts.
        Assert.Equal(("Marker", 4.2f), (hit.Target.Name, MathF.Round(hit.Distance, 4)));
        Assert.Null(hit.Graphic);
    }

    [Fact]
    public void A_ui_element_in_front_of_a_3d_object_takes_the_click_and_one_beside_it_does_not()
    {
        Marker("Marker", 5);
        var panel = UIFixture.Add<Image>("Panel", ui.Canvas.Transform, 900, 500, 100, 100);
        panel.SceneObject.AddComponent<PointerLog>().Log = log;
        ui.MoveTo(Centre);

        ui.Click(Centre);
        // Moves the panel off the centre, so the second click there falls through to the marker
        // behind it.
        panel.RectTransform!.AnchoredPosition = new Vector2(0, 0);
        ui.MoveTo(Centre);
        ui.Click(Centre);

        Assert.Equal(["Panel:down", "Panel:up", "Panel:click", "Marker:down", "Marker:up", "Marker:click"], log);
    }

    [Fact]
    public void A_drag_starting_on_a_3d_object_reaches_its_drag_handler_and_a_release_over_it_clicks()
    {
        Marker("Marker", 5, drags: true);

        // One press and two moves: the press prepares the drag, the first move begins it, and both
        // moves report a drag. The end point is still over the box, so the release also counts as
        // a click, logged before the drag ends.
        ui.Drag(Centre, Centre + new Vector2(30, 0), Centre + new Vector2(60, 0));

        Assert.Equal(["Marker:down", "Marker:init-drag", "Marker:begin-drag", "Marker:drag", "Marker:drag", "Marker:up", "Marker:click", "Marker:end-drag"], log);
    }

    [Fact]
    public void A_disabled_raycaster_a_masked_layer_or_a_disabled_collider_takes_no_clicks()
    {
        var marker = Marker("Marker", 5);
        marker.SceneObject.Layer = 6;

        // Each of the first three clicks is blocked by a single cause, which is undone before the
        // next one. The last click, with everything restored, is the one that reaches the log.
        raycaster.Enabled = false;
        ui.Click(Centre);
        raycaster.Enabled = true;
        raycaster.EventMask = ~(1 << 6);
        ui.Click(Centre);
        raycaster.EventMask = SceneQueries.AllLayers;
        marker.Enabled = false;
        ui.Click(Centre);
        marker.Enabled = true;
        ui.Click(Centre);

        Assert.Equal(["Marker:down", "Marker:up", "Marker:click"], log);
    }
}
