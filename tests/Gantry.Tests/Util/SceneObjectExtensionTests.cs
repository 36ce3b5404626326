/*
 * Checks the extension methods that walk, search and change a SceneObject hierarchy, its
 * components and its rect transforms. Tests start a HeadlessHost before making any scene object,
 * and many use BuildTree's three-level tree so that depth and order show in the result. Small
 * private component types stand for the kinds a lookup must find, skip or leave alone. The later
 * tests cover SetParentRectTransform, whose fit mode decides the anchors, pivot or size of the
 * element being attached.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Util;

namespace Gantry.Tests.Util;

public class SceneObjectExtensionTests
{
    /// <summary>
    /// Marker and OtherMarker are behaviours and so have an Enabled flag; Plain derives straight
    /// from Component and serves as a holder to call the extensions on.
    /// </summary>
    private sealed class Marker : Behaviour;

    private sealed class OtherMarker : Behaviour;

    private sealed class Plain : Component;

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        // Children are attached in call order, and the order checks below rely on that.
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>root / (a / a1), b: three levels.</summary>
    private static (SceneObject Root, SceneObject A, SceneObject A1, SceneObject B) BuildTree()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        var b = Child(root, "b");
        return (root, a, a1, b);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(31, 31)]
    [InlineData(0, 0)]
    [InlineData(32, 3)]
    [InlineData(-1, 3)]
    public void SetLayerRecursively_sets_every_node_and_ignores_layers_outside_0_to_31(int layer, int expected)
    {
        using var host = new HeadlessHost();
        var (root, a, a1, b) = BuildTree();
        // Layer 3 is set first so that a refused value shows: after 32 or -1 the nodes must still
        // be on 3.
        root.SetLayerRecursively(3);

        root.SetLayerRecursively(layer);

        // The call on a null object that follows has no assertion; it passes by not throwing.
        Assert.All(new[] { root, a, a1, b }, o => Assert.Equal(expected, o.Layer));
        ((SceneObject?)null).SetLayerRecursively(layer);
    }

    [Fact]
    public void IterateAll_visits_depth_first_parents_before_children()
    {
        using var host = new HeadlessHost();
        var (root, _, _, _) = BuildTree();
        var seen = new List<string>();
        root.IterateAll(o => seen.Add(o.Name));
        Assert.Equal(["root", "a", "a1", "b"], seen);
    }

    [Fact]
    public void Paths_find_descendants_or_give_null()
    {
        using var host = new HeadlessHost();
        var (root, a, a1, _) = BuildTree();
        Assert.Same(a1.Transform, root.Find("a/a1"));
        Assert.Same(a1, a.Transform.FindGameObject("a1"));
        Assert.Null(root.Find("a/zz"));
        Assert.Null(root.Transform.FindGameObject(null));

        root.Transform.SetChildActive("a/a1", false);
        // A path that leads nowhere must be passed over without an exception.
        root.Transform.SetChildActive("nowhere", false);
        Assert.False(a1.ActiveSelf);
    }

    [Fact]
    public void The_component_sequences_keep_hierarchy_order_and_skip_components_destroyed_meanwhile()
    {
        using var host = new HeadlessHost();
        var (root, a, a1, b) = BuildTree();
        var markers = new[] { root, a, a1, b }.Select(o => o.AddComponent<Marker>()).ToArray();
        // Inactive b drops out of the first walk and comes back below once includeInactive is
        // true.
        b.SetActive(false);

        var seen = new List<string>();
        foreach (var marker in root.ForeachComponentInChildren<Marker>())
        {
            seen.Add(marker.Name);
            // The marker on a1 is destroyed while the loop is still at root, before the walk gets
            // there. A sequence that handed out its components without checking them again would
            // still yield "a1".
            if (marker == markers[0]) EngineObject.DestroyNow(markers[2]);
        }
        Assert.Equal(["root", "a"], seen);

        // a1 stays missing even with inactive objects included, because its marker is gone, not
        // hidden.
        Assert.Equal(["root", "a", "b"], root.ForeachComponent<Marker>(includeChild: true, includeInactive: true).Select(m => m.Name));
        Assert.Equal(["root"], root.ForeachComponent<Marker>(includeChild: false, includeInactive: true).Select(m => m.Name));
    }

    [Fact]
    public void SetComponentEnabled_adds_only_when_enabling()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("holder").AddComponent<Plain>();

        // Disabling a component that is absent must not create one just to switch it off.
        holder.SetComponentEnabled<Marker>(false);
        Assert.Null(holder.GetComponent<Marker>());

        holder.SetComponentEnabled<Marker>(true);
        var marker = holder.GetComponent<Marker>()!;
        Assert.True(marker.Enabled);

        holder.SetComponentEnabled<Marker>(false);
        Assert.False(marker.Enabled);
        holder.SetComponentEnabled(typeof(Marker), true);
        Assert.True(marker.Enabled);
        // Unlike the generic form, the overload taking a Type does not add a missing component,
        // even when enabling. The Plain call after it names a component that is present but has no
        // Enabled flag, and it must pass without an exception.
        holder.SetComponentEnabled(typeof(OtherMarker), true);
        holder.SetComponentEnabled(typeof(Plain), false);
        Assert.Null(holder.GetComponent<OtherMarker>());
    }

    [Fact]
    public void SetComponentsEnabledInChildren_reaches_inactive_objects_too()
    {
        using var host = new HeadlessHost();
        var (root, a, a1, b) = BuildTree();
        var markers = new[] { root, a1, b }.Select(o => o.AddComponent<Marker>()).ToList();
        var other = a.AddComponent<OtherMarker>();
        // Switching a off also makes a1 inactive in the hierarchy, so a1's marker is reached only
        // if the search includes inactive objects.
        a.SetActive(false);

        root.Transform.SetComponentsEnabledInChildren(typeof(Marker), false);

        Assert.All(markers, m => Assert.False(m.Enabled));
        Assert.True(other.Enabled);
    }

    [Fact]
    public void Direct_children_are_searched_in_order_and_inactive_ones_only_on_request()
    {
        using var host = new HeadlessHost();
        var (root, a, a1, b) = BuildTree();
        // a1 is a grandchild of root, so its marker must not turn up in any result below.
        a1.AddComponent<Marker>();
        var onA = a.AddComponent<Marker>();
        var onB = b.AddComponent<Marker>();
        a.SetActive(false);

        Assert.Same(onB, root.Transform.GetComponentInDirectChildren<Marker>());
        Assert.Same(onA, root.Transform.GetComponentInDirectChildren<Marker>(includeInactive: true));
        Assert.Equal([onB], root.Transform.GetComponentsInDirectChildren<Marker>());
        // The list already holds onA to show that it is emptied first; appending would give onA,
        // onA, onB.
        var results = new List<Marker> { onA };
        root.Transform.GetComponentsInDirectChildren(results, includeInactive: true);
        Assert.Equal([onA, onB], results);
    }

    [Fact]
    public void GetComponentInParentWithoutSelf_starts_above_the_object_and_can_pass_over_disabled_ones()
    {
        using var host = new HeadlessHost();
        var (root, a, a1, _) = BuildTree();
        var top = root.AddComponent<Marker>();
        var middle = a.AddComponent<Marker>();
        // The starting object has a marker of its own, which would be returned if the search began
        // there.
        var self = a1.AddComponent<Marker>();
        middle.Enabled = false;

        Assert.Same(middle, self.GetComponentInParentWithoutSelf<Marker>(ignoreDisabled: false));
        // With ignoreDisabled the search does not stop at the disabled marker on a but climbs on
        // to root.
        Assert.Same(top, self.GetComponentInParentWithoutSelf<Marker>(ignoreDisabled: true));
        top.Enabled = false;
        Assert.Null(self.GetComponentInParentWithoutSelf<Marker>(ignoreDisabled: true));
        // root has no parent, so nothing is left to search and the result is null.
        Assert.Null(top.GetComponentInParentWithoutSelf<Marker>(ignoreDisabled: false));
    }

    [Fact]
    public void GetEnabledMonoBehaviours_keeps_only_enabled_ones_in_order()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("holder");
        var markers = Enumerable.Range(0, 4).Select(_ => holder.AddComponent<Marker>()).ToArray();
        markers[1].Enabled = false;
        markers[3].Enabled = false;
        // The list starts with a disabled marker, which must be gone afterwards: the method
        // replaces the contents and does not append.
        var results = new List<Marker> { markers[1] };

        // The call is made on one component but collects from the whole object that holds it.
        markers[0].GetEnabledMonoBehaviours(results);

        Assert.Equal([markers[0], markers[2]], results);
    }

    [Fact]
    public void GetOrAddComponent_tells_whether_it_added()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("holder").AddComponent<Plain>();
        var added = holder.GetOrAddComponent<Marker>(out var wasAdded);
        Assert.True(wasAdded);
        // The same variable is passed again, so it must be overwritten with false and not keep the
        // true of the first call.
        Assert.Same(added, holder.GetOrAddComponent<Marker>(out wasAdded));
        Assert.False(wasAdded);
        Assert.Same(added, holder.SceneObject.GetOrAddComponent(typeof(Marker)));
    }

    [Fact]
    public void SetActiveSafely_ignores_a_null_object_and_SetPositionAndRotation_places_and_turns_the_transform()
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("holder").AddComponent<Plain>();
        ((SceneObject?)null).SetActiveSafely(false);
        holder.SceneObject.SetActiveSafely(false);
        Assert.False(holder.SceneObject.ActiveSelf);

        // The second vector holds Euler angles in degrees. They are compared by distance because
        // the conversion to a rotation and back may lose a little precision, while the position is
        // compared exactly.
        holder.SetPositionAndRotation(new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        Assert.Equal(new Vector3(1, 2, 3), holder.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), holder.Transform.EulerAngles) < 1e-3f);
    }

    /// <summary>
    /// Each row gives the fit mode, then the expected anchor minimum, anchor maximum and pivot.
    /// Modes 0 to 10 here put all three on one point, such as (0.5, 1) for mode 6. Modes 100 and -1
    /// leave the anchors as the test set them, with a pivot of (0.5, 0.5).
    /// </summary>
    public static TheoryData<int, Vector2, Vector2, Vector2> AnchorPointModes => new()
    {
        { 0, new(0, 0), new(0, 0), new(0, 0) },
        { 1, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f) },
        { 2, new(0, 1), new(0, 1), new(0, 1) },
        { 5, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f) },
        { 6, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1) },
        { 8, new(1, 0), new(1, 0), new(1, 0) },
        { 10, new(1, 1), new(1, 1), new(1, 1) },
        { 100, new(0.2f, 0.3f), new(0.4f, 0.6f), new(0.5f, 0.5f) },
        { -1, new(0.2f, 0.3f), new(0.4f, 0.6f), new(0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(AnchorPointModes))]
    public void SetParentRectTransform_anchors_by_fit_mode(int fitMode, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent", withRect: true);
        var element = new SceneObject("element", withRect: true);
        // These anchors match no point that a mode sets, so anchors left alone can be told from
        // anchors written.
        element.RectTransform!.AnchorMin = new Vector2(0.2f, 0.3f);
        element.RectTransform.AnchorMax = new Vector2(0.4f, 0.6f);

        var rect = element.SetParentRectTransform(parent.Transform, new Vector2(7, 8), fitMode, -1)!;

        Assert.Same(parent.Transform, rect.Parent);
        // The anchored position must be (7, 8) in every mode, whatever happens to the anchors.
        Assert.Equal((anchorMin, anchorMax, pivot, new Vector2(7, 8)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition));
    }

    /// <summary>
    /// The parent is 300 by 200 and the element 50 by 50. Mode 101 takes the parent's width and
    /// keeps the height, giving 300 by 50; mode 102 takes the parent's height and keeps the width,
    /// giving 50 by 200.
    /// </summary>
    [Theory]
    [InlineData(101, 300f, 50f)]
    [InlineData(102, 50f, 200f)]
    public void SetParentRectTransform_expand_modes_span_the_parent_along_one_axis(int fitMode, float width, float height)
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent", withRect: true);
        parent.RectTransform!.SizeDelta = new Vector2(300, 200);
        var element = new SceneObject("element", withRect: true);
        element.RectTransform!.SizeDelta = new Vector2(50, 50);

        var rect = element.SetParentRectTransform(parent.Transform, Vector2.Zero, fitMode, -1)!;

        // Rect.Size is the resulting size, whereas SizeDelta is relative to the anchors and could
        // differ from it once they are stretched.
        Assert.Equal(new Vector2(width, height), rect.Rect.Size);
    }

    [Fact]
    public void SetParentRectTransform_keeps_local_values_moves_to_the_sibling_and_needs_a_rect()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent", withRect: true);
        // Two children are there already, so sibling index 1 means between them and differs from
        // both first and last place.
        Child(parent, "first");
        Child(parent, "second");
        var moved = new SceneObject("moved", withRect: true);
        // The parent is scaled by 2 to show that local values survive the move. Keeping the world
        // scale instead would turn the local scale of 3 into 1.5.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        moved.Transform.LocalScale = new Vector3(3, 3, 3);

        var rect = moved.SetParentRectTransform(parent.Transform, Vector2.Zero, 5, 1)!;

        Assert.Equal(1, rect.SiblingIndex);
        Assert.Equal(new Vector3(3, 3, 3), rect.LocalScale);
        Assert.Same(rect, moved.GetRectTransform());
        // An object made without a rect transform gives null, which is why the calls above need
        // the null-forgiving operator.
        Assert.Null(new SceneObject("plain").SetParentRectTransform(parent.Transform, Vector2.Zero, 5, 0));
    }
}
