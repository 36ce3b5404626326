/*
 * Runs named Lua cases against clones of a window template and checks them from C#. The
 * constructor loads the script once per test and keeps the table of functions it returns; RunCase
 * calls one of them and hands back its results. These are mostly the live engine objects followed
 * by a table of what the script saw, so a test can compare the script's view with the engine's
 * state. The last test runs short faulty chunks instead and checks their error texts.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;
using Gantry.Lua;
using Gantry.Tests.UI;
using Gantry.Util;

namespace Gantry.Tests.Lua;

/// <summary>
/// Runs the cases of Fixtures/engine_types.lua: scripts working on clones of a built window template
/// through the engine's scene objects, transforms, components and value types.
/// </summary>
public sealed class EngineTypesScriptTests : IDisposable
{
    private static readonly string ScriptPath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "engine_types.lua");

    private readonly WindowFixture fixture = new();
    private readonly LuaTable cases;

    /// <summary>
    /// The chunk's first result is the table of cases. The leading "@" marks the chunk name as a
    /// file name, so Lua errors quote engine_types.lua with the line.
    /// </summary>
    public EngineTypesScriptTests() =>
        cases = (LuaTable)fixture.Lua.DoChunk(File.ReadAllBytes(ScriptPath), "@engine_types.lua")[0]!;

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A name missing from the table gives null and fails right here.
    /// </summary>
    private object?[] RunCase(string name, params object?[] args) => cases.GetFunction(name)!.Call(args);

    /// <summary>
    /// z is read raw, past any metatable, and counts as 0 when absent. A two-part vector such as
    /// (5, 6) thus reads as (5, 6, 0).
    /// </summary>
    private static Vector3 Vector(object? table) =>
        table is LuaTable t ? new Vector3(Number(t["x"]), Number(t["y"]), Number(t.RawGet("z"))) : throw new InvalidCastException($"not a table: {table}");

    /// <summary>
    /// Lua numbers arrive as boxed doubles, which must be unboxed as double before narrowing; a
    /// direct cast to float would throw.
    /// </summary>
    private static float Number(object? value) => value is null ? 0 : (float)(double)value;

    /// <summary>
    /// Compares by distance, since transforms and conversions leave small rounding errors.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_script_reads_and_changes_a_clones_name_active_flags_and_layer()
    {
        var results = RunCase("clone_members");
        var clone = (SceneObject)results[0]!;
        var seen = (LuaTable)results[1]!;

        Assert.Equal(clone.Transform.Find("Root")!.SceneObject.Tag, seen["tag"]);
        // The cast matters: objects are compared boxed, and an int never equals a double that way.
        Assert.Equal((double)clone.Layer, seen["layer"]);
        Assert.NotEqual("Renamed", seen["before"]);
        Assert.Equal("Renamed", clone.Name);
        // Switching Root off leaves the panel's own flag true but makes it inactive in the
        // hierarchy.
        Assert.Equal((false, true, false), ((bool)seen["rootSelf"]!, (bool)seen["panelSelf"]!, (bool)seen["panelInHierarchy"]!));
        Assert.False(clone.Transform.Find("Root")!.SceneObject.ActiveSelf);
        Assert.Equal(3, clone.Transform.Find("Root/Panel")!.SceneObject.Layer);
    }

    [Fact]
    public void A_script_moves_a_clone_under_a_new_parent_and_walks_its_children()
    {
        var results = RunCase("hierarchy");
        var clone = (SceneObject)results[0]!;
        var holder = (SceneObject)results[1]!;
        var seen = (LuaTable)results[2]!;

        Assert.Same(holder.Transform, clone.Transform.Parent);
        Assert.Equal(true, seen["parentIsHolder"]);
        // The world position differs from the local (1, 2, 3) because the holder's transform is
        // applied to it.
        Near(new Vector3(12, 4, 6), clone.Transform.Position);
        Near(clone.Transform.Position, Vector(seen["position"]));
        Near(new Vector3(1, 2, 3), Vector(seen["localPosition"]));
        Near(clone.Transform.LossyScale, Vector(seen["lossyScale"]));
        Near(clone.Transform.TransformPoint(Vector3.UnitX), Vector(seen["world"]));
        // Converting the world point back must return the UnitX it came from.
        Near(Vector3.UnitX, Vector(seen["back"]));
        Assert.Equal(1.0, seen["holderChildren"]);
        // The child list was taken before the script moved Button to the front, and index 0
        // afterwards confirms the move.
        Assert.Equal("Panel,Button", seen["children"]);
        Assert.Equal(("Button", 0.0), (seen["firstAfterMove"], seen["buttonIndex"]));
        Assert.Equal("Button", clone.Transform.Find("Root")!.GetChild(0).Name);
        Assert.Equal(("Panel", true), (seen["byPath"], seen["missing"]));
    }

    [Fact]
    public void A_script_gets_and_adds_components_by_type_name()
    {
        var results = RunCase("components");
        var clone = (SceneObject)results[0]!;
        var seen = (LuaTable)results[1]!;
        var panel = clone.Transform.Find("Root/Panel")!.SceneObject;

        // Read through the engine, to show that the script's writes reached the real components.
        Assert.False(panel.GetComponent<Image>()!.Enabled);
        Assert.Equal(123, panel.GetComponent<LayoutElement>()!.PreferredWidth);
        Assert.Equal(new object?[] { true, true, clone.Name, "Button", true, true },
            new[] { seen["imageOnPanel"], seen["imageTransform"], seen["canvasName"], seen["buttonName"], seen["fromComponent"], seen["none"] });
    }

    [Fact]
    public void A_script_reads_and_sets_the_standard_widgets_and_a_meshs_counts_and_bounds()
    {
        var results = RunCase("widgets");
        var panel = ((SceneObject)results[0]!).Transform.Find("Root/Panel")!.SceneObject;
        var raw = (RawImage)results[1]!;
        var seen = (LuaTable)results[2]!;

        // The values before the script writes anything: toggle off, empty text, slider at 0, full
        // opacity and no texture.
        Assert.Equal(new object?[] { false, "", 0.0, 1.0, null }, new[] { seen["isOnBefore"], seen["textBefore"], seen["valueBefore"], seen["alphaBefore"], seen["textureBefore"] });
        Assert.True(panel.GetComponent<Toggle>()!.IsOn);
        Assert.Equal("typed", panel.GetComponent<InputField>()!.Text);
        Assert.Equal(7, panel.GetComponent<Slider>()!.Value);
        Assert.Equal(0.5f, panel.GetComponent<CanvasGroup>()!.Alpha);
        // The texture is handed over by reference, so both widgets hold the same object.
        Assert.Same(panel.GetComponent<Image>()!.MainTexture, raw.Texture);
        Assert.Equal(new object?[] { true, "typed", 7.0, 0.5, true }, new[] { seen["isOn"], seen["text"], seen["value"], seen["alpha"], seen["sameTexture"] });
        var position = (LuaTable)seen["position"]!;
        Assert.Equal((0.25, 0.75), ((double)position["x"]!, (double)position["y"]!));
        Assert.Equal(new object?[] { 24.0, 36.0, 1.0 }, new[] { seen["vertices"], seen["indices"], seen["subMeshes"] });
        Near(new Vector3(-1), Vector(seen["min"]));
        Near(new Vector3(1), Vector(seen["max"]));
        // The size follows from the bounds: 1 - (-1) = 2 on each axis.
        Near(new Vector3(2), Vector(seen["size"]));
    }

    [Fact]
    public void A_script_reads_a_window_roots_rectangle_and_values_cross_by_copy()
    {
        var results = RunCase("rect_members");
        var clone = (SceneObject)results[0]!;
        var seen = (LuaTable)results[1]!;
        var root = (RectTransform)clone.Transform.Find("Root")!;
        var panel = (RectTransform)clone.Transform.Find("Root/Panel")!;

        // The engine's two-part values are widened with z = 0, which is what Vector gives for a
        // table without z.
        Near(new Vector3(root.AnchorMin, 0), Vector(seen["anchorMin"]));
        Near(new Vector3(root.AnchorMax, 0), Vector(seen["anchorMax"]));
        Near(new Vector3(root.SizeDelta, 0), Vector(seen["sizeDelta"]));
        Near(new Vector3(root.OffsetMin, 0), Vector(seen["offsetMin"]));
        Near(new Vector3(root.OffsetMax, 0), Vector(seen["offsetMax"]));
        Near(new Vector3(root.Pivot, 0), Vector(seen["pivot"]));
        var rect = (LuaTable)seen["rect"]!;
        // Exact comparison works because a float survives the trip through double unchanged.
        Assert.Equal(new Rect(Number(rect["x"]), Number(rect["y"]), Number(rect["width"]), Number(rect["height"])), root.Rect);
        Assert.Equal((double)root.Rect.Width, seen["rectWidth"]);
        Assert.Equal((double)root.Rect.XMax, seen["rectMax"]);
        // A value read from a member is a copy, so changing it in the script leaves the panel's
        // width at 400.
        Assert.Equal(400.0, seen["untouched"]);
        Assert.Equal(new Vector2(400, 300), panel.SizeDelta);
        // These two were assigned to the member as whole values, which does reach the panel.
        Assert.Equal(new Vector2(5, 6), panel.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), panel.Pivot);
    }

    [Fact]
    public void Values_read_from_members_carry_their_arithmetic_and_helpers()
    {
        var results = RunCase("values_from_members");
        var clone = (SceneObject)results[0]!;
        var seen = (LuaTable)results[1]!;
        var image = clone.Transform.Find("Root/Panel")!.SceneObject.GetComponent<Image>()!;

        // Fits the euler angles below: a 90 degree turn about Y carries the forward axis onto X.
        Near(Vector3.UnitX, Vector(seen["forward"]));
        Near(new Vector3(4, 4, 4), Vector(seen["sum"]));
        // The length of the panel's size (400, 300): √(160000 + 90000) = 500, compared to three
        // decimals.
        Assert.Equal(500.0, (double)seen["sizeLength"]!, 3);
        Near(new Vector3(0, 90, 0), Vector(seen["euler"]));
        Assert.Equal(true, seen["sameRotation"]);
        Assert.Equal("RGBA(1.000, 0.000, 0.000, 1.000)", seen["colorText"]);
        Assert.Equal(true, seen["colorIsValue"]);
        Assert.Equal(new Color(0, 0.5f, 1, 0.25f), image.Color);
        // The expected answer comes from the engine's own Rect, 400 by 300 around the origin, so
        // script and engine must agree.
        Assert.Equal(Rect.FromMinMax(-new Vector2(200, 150), new Vector2(200, 150)).Contains(Vector2.Zero), seen["rectContains"]);
    }

    [Fact]
    public void A_clone_destroyed_through_the_object_manager_tests_as_gone_after_the_frame()
    {
        // Selects deferred destruction, so the object goes at the frame step and not inside the
        // call.
        GantryUtils.useImmediateDestory = false;
        var setup = RunCase("destroy_setup");
        Assert.Equal(false, setup[2]);
        fixture.Host.Step();

        // Passes the same references back after the step, so the script tests handles whose
        // objects are gone.
        var seen = (LuaTable)RunCase("destroy", setup[0], setup[1])[0]!;

        Assert.Equal(new object?[] { false, true, true, true, true },
            new[] { seen["aliveNow"], seen["gone"], seen["childGone"], seen["readFails"], seen["nilIsNull"] });
        // Reading a member of a destroyed object is a Lua error that says so.
        Assert.Contains("has been destroyed", (string)seen["message"]!);
    }

    [Fact]
    public void Time_screen_and_application_answer_read_only_but_for_the_time_scale_and_quit_stops_in_order()
    {
        // Three steps move the clock and the frame count off their starting values, so a facade
        // that returned zeros would fail.
        fixture.Host.Step(3);
        var seen = (LuaTable)RunCase("facades")[0]!;

        Assert.Equal((double)Engine.Loop.Time.DeltaTime, seen["deltaTime"]);
        Assert.Equal((double)Engine.Loop.Time.UnscaledDeltaTime, seen["unscaledDeltaTime"]);
        Assert.Equal((double)Engine.Loop.Time.Elapsed, seen["time"]);
        Assert.Equal((double)Engine.Loop.Time.FrameCount, seen["frameCount"]);
        // The headless screen is 1920 by 1080, and its safe area has the full width.
        Assert.Equal((1.0, 1920.0, 1080.0, 1920.0), ((double)seen["timeScale"]!, (double)seen["width"]!, (double)seen["height"]!, (double)seen["safeWidth"]!));
        // A time scale of 0 is accepted as a pause, while a negative one and a write to the screen
        // width are refused.
        Assert.Equal((true, 0.0, true, true), ((bool)seen["android"]!, (double)seen["pausedScale"]!, (bool)seen["negativeScaleRefused"]!, (bool)seen["widthIsReadOnly"]!));
        // The script must have put the scale back to 1 by now.
        Assert.Equal(1, Engine.Loop.Time.TimeScale);

        RunCase("quit");
        // Quitting is recorded as a request on the application; the host itself is still there for
        // disposal.
        Assert.True(fixture.Host.Application.QuitRequested);
    }

    [Theory]
    [InlineData("local go = GameObjectLoadManager.Instance:Instantiate('ui/test/plainwindow.prefab') go.transform.localPosition = 5",
        "Transform.localPosition: expected table, got number")]
    [InlineData("local go = GameObjectLoadManager.Instance:Instantiate('ui/test/plainwindow.prefab') go.transform:GetChild('first')",
        "Transform.GetChild: no overload takes (string)")]
    [InlineData("local go = GameObjectLoadManager.Instance:Instantiate('ui/test/plainwindow.prefab') go:SetActive('yes')",
        "GameObject.SetActive: no overload takes (string)")]
    [InlineData("local go = GameObjectLoadManager.Instance:Instantiate('ui/test/plainwindow.prefab') go:GetComponent('NoSuchType')",
        "GetComponent: ArgumentException: 'NoSuchType' is not a component type")]
    [InlineData("local d = Vector3.Dot(Vector3.one, 3)", "wrong.lua:1: Vector3.Dot: argument #2 expected Vector3, got number")]
    [InlineData("return Quaternion.Euler(0, 90, 0) * 2", "wrong.lua:1: Quaternion: multiply by a Quaternion or a Vector3")]
    [InlineData("local go = GameObjectLoadManager.Instance:Instantiate('ui/test/plainwindow.prefab') go.transform:GetChild(7)",
        "Transform.GetChild: ArgumentOutOfRangeException")]
    [InlineData("local go = GameObjectLoadManager.Instance:Instantiate('ui/test/plainwindow.prefab') go.activeSelf = false",
        "GameObject has no writable member 'activeSelf'")]
    public void A_wrong_argument_is_a_lua_error_naming_the_member(string chunk, string message) =>
        Assert.Contains(message, Assert.Throws<LuaException>(() => fixture.Lua.DoString(chunk, "@wrong.lua")).Message);
}
