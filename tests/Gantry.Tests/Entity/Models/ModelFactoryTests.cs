/*
 * Checks the model system from both sides: Lua text run through the fixture creates and changes
 * models, while C# reads the resulting scene objects, part states and loader reference counts. Lua
 * callbacks append to a global table, so an assertion on Reports checks which callbacks ran, with
 * what result, how often and in what order. Synchronous creation needs no frames, while
 * asynchronous work moves forward only when a test steps the host. Destruction is checked after a
 * further step, because a replaced or released object may still live in the frame that dropped it.
 */
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Entity.Models;
using Gantry.Lua;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.Tests.UI;
using static Gantry.Tests.Entity.Models.ModelContent;

namespace Gantry.Tests.Entity.Models;

/// <summary>
/// Models assembled from Lua through <c>ModelFactory</c> on the built model test content. Lua's
/// callbacks write lines to "reports"; asynchronous loads are waited for a frame at a time.
/// </summary>
public sealed class ModelFactoryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Lua globals and the
    /// report list start afresh every time. ModelFactory's dictionary and id counter are static,
    /// however, and tests that expect an empty dictionary or ids from 1 rely on nothing being left
    /// from the case before.
    /// </summary>
    private readonly WindowFixture fixture = new();

    public ModelFactoryTests()
    {
        // These helpers are Lua globals, because each later Run is a separate chunk and could not
        // see locals declared here.
        fixture.Run("reports = {} function note(line) reports[#reports + 1] = line end");
        fixture.Run("function onLoad(id, ok) note('load ' .. tostring(ok)) end");
        fixture.Run("function onPart(part, ok) note(part .. ' ' .. tostring(ok)) end");
        // Returns a new callback carrying its own name, so that several overlapping requests can
        // be told apart in the one report list.
        fixture.Run("function onParts(name) return function(ok) note(name .. ' ' .. tostring(ok)) end end");
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Joins the Lua table into one string and splits it again. With no reports the joined string
    /// is empty, and dropping empty entries gives an array of length zero instead of one blank
    /// report. A report must not contain the separator itself.
    /// </summary>
    private string[] Reports => [.. ((string)fixture.Run("return table.concat(reports, '|')")[0]!).Split('|', StringSplitOptions.RemoveEmptyEntries)];

    /// <summary>
    /// Builds a Lua call and returns the new model's id. The flag is lowered because C# prints True
    /// where Lua needs true. The onLoad callback is passed each time, so a finished creation adds a
    /// "load" line that later counts must include.
    /// </summary>
    private int Create(string description, string mode = "Sync", bool show = true) =>
        fixture.Get<int>($"ModelFactory.CreateModelAll({description}, onLoad, {show.ToString().ToLowerInvariant()}, LoaderMode.{mode})");

    /// <summary>
    /// Indexes the dictionary directly, so an id that is not in it throws instead of giving null.
    /// </summary>
    private static ModelLoadState State(int id) => ModelFactory.ModelDict[id];

    private static SceneObject PartNode(int id, string type) => ModelFactory.GetModelPartNode(id, type)!;

    /// <summary>Steps frames until Lua has noted <paramref name="count"/> reports (at most five seconds).</summary>
    private void StepUntilReports(int count)
    {
        // The count is tested before each step, so reports that are already there cost no frame.
        // Reading Reports runs Lua again on every pass.
        for (var frame = 0; frame < 300 && Reports.Length < count; frame++) fixture.Host.Step();
        // More reports than asked for also pass here; the tests compare the whole list afterwards
        // to catch an extra one.
        Assert.True(Reports.Length >= count, "reports so far: " + string.Join(", ", Reports));
    }

    /// <summary>A probe reference on a template's loader, to read its count; given back by the caller.</summary>
    private static FileLoader Probe(string template) => LoaderFactory.LoadFile(template + ".prefab", LoaderMode.Sync)!;

    /// <summary>
    /// Each row pairs a Lua table with the expected requests, written as
    /// key=template,node,material, sorted by key and joined by semicolons. A bare path gains
    /// .prefab or .mat, so a/hat becomes a/hat.prefab, while an extension already there is kept in
    /// whatever case it has, as in a/Hat.PREFAB. Entries of the wrong type, such as 5 and true,
    /// count as not given, and a part under a number key is left out.
    /// </summary>
    public static TheoryData<string, string> Descriptions => new()
    {
        { $"{{ parts = {{ hat = {{ 'models/Hat', 'Head', 'models/Red' }} }} }}", "hat=models/Hat.prefab,Head,models/Red.mat" },
        { "{ parts = { hat = { 'a/Hat.PREFAB', '', 'a/Red.MAT' } } }", "hat=a/Hat.PREFAB,,a/Red.MAT" },
        { "{ parts = { hat = { 'a/hat.Prefab' }, body = { 'a/body.gltf' } } }", "body=a/body.gltf,,;hat=a/hat.Prefab,," },
        { "{ parts = { hat = { 'a/hat', 5, true } } }", "hat=a/hat.prefab,," },
        { "{ parts = { hat = { '' }, [3] = { 'a/three' }, cap = { 'a/cap' } } }", "cap=a/cap.prefab,," },
        { "{ avatar = 'a/body', animator = 'a/c.asset', extra = 'x', [1] = 'y', parts = { hat = { 'a/hat' } } }", "hat=a/hat.prefab,," },
        { "{ parts = 'none' }", "" },
    };

    [Theory]
    [MemberData(nameof(Descriptions))]
    public void A_description_gives_the_template_and_material_files_its_parts_request(string description, string expected)
    {
        var table = (LuaTable)fixture.Run("return " + description)[0]!;

        // The descriptions are parsed without creating a model, so no files need to exist for
        // these paths.
        var parts = ModelDescription.ReadParts(table, "test", keepEmptyTemplate: false);

        // Lua tables have no fixed order of keys, so the parts are sorted ordinally to make the
        // text comparable: body comes before hat in the third row.
        var requested = parts.OrderBy(part => part.Key, StringComparer.Ordinal)
            .Select(part => $"{part.Key}={ModelDescription.TemplateFile(part.Value[0])},{part.Value[1]},{ModelDescription.MaterialFile(part.Value[2])}");
        Assert.Equal(expected, string.Join(";", requested));
    }

    [Theory]
    [InlineData("{ parts = { hat = 'models/hat' } }", "part \"hat\" is not a table of paths but a string")]
    [InlineData("{ parts = { hat = { 'a', 'b', 'c', 'd' } } }", "part \"hat\" has 4 entries; at most 3")]
    [InlineData("nil", "the model description is nil")]
    public void A_bad_part_entry_is_a_lua_error_naming_the_operation_and_nothing_is_created(string description, string message)
    {
        // The counter is read first because a refused description must not use up an id: it has to
        // be the same after the error.
        var before = ModelFactory.modelIdIndex;

        var error = Assert.Throws<LuaException>(() => fixture.Run($"ModelFactory.CreateModelAll({description}, nil, true, LoaderMode.Sync)"));

        Assert.Contains("CreateModelAll: " + message, error.Message);
        Assert.Equal(before, ModelFactory.modelIdIndex);
        Assert.Empty(ModelFactory.ModelDict);
        // ChangeModelParts is given a live model, so the error comes from the description and not
        // from an unknown id. Its message also names that id, which the creation message cannot
        // do.
        var id = Create($"{{ avatar = '{Body}' }}");
        var change = Assert.Throws<LuaException>(() => fixture.Run($"ModelFactory.ChangeModelParts({id}, {description}, true, nil)"));
        Assert.Contains($"ChangeModelParts of model {id}: " + message, change.Message);
    }

    [Fact]
    public void Models_get_ids_from_one_never_reused_their_parts_on_the_named_nodes_and_a_copy_of_the_named_material()
    {
        var first = Create($"{{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}', 'Head', '{Red}' }}, sword = {{ '{Sword}', 'Spine/Hand' }} }} }}");
        // Releasing the first model before creating the second shows that a freed id is not handed
        // out again: the second gets 2, not 1.
        ModelFactory.ReleaseModel(first);
        var second = Create($"{{ avatar = '{Body}' }}");
        // A description without an avatar still yields a model with an id, an object under the
        // load-failed name and a ModelAux, and its callback reports true.
        var missing = Create("{ animator = 'models/test/body.asset' }");

        Assert.Equal((1, 2, 3), (first, second, missing));
        Assert.Null(ModelFactory.GetModelObject(first));
        var model = ModelFactory.GetModelObject(second)!;
        Assert.Equal(Body, model.Name);
        // With no parent given, the model object hangs under the root node kept for loaders.
        Assert.Equal(RootNodeManager.Instance!.GetNode(NodeType.Loader), model.Transform.Parent);
        Assert.NotNull(model.GetComponent<ModelAux>());
        Assert.Equal(ModelLoadState.LoadFailedName, ModelFactory.GetModelObject(missing)!.Name);
        Assert.NotNull(ModelFactory.GetModelAux(missing));
        Assert.Equal(["load true", "load true", "load true"], Reports);

        // Names the hand by its bare node name, where the first model used the path Spine/Hand.
        var dressed = Create($"{{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}', 'Head', '{Red}' }}, sword = {{ '{Sword}', 'Hand' }} }} }}");
        Assert.Equal("Head", PartNode(dressed, "hat").Transform.Parent!.SceneObject.Name);
        Assert.Equal("Hand", PartNode(dressed, "sword").Transform.Parent!.SceneObject.Name);
        // The part's renderer uses the very material instance that its state keeps as ReplaceMat,
        // so the state can find it again later.
        var material = PartNode(dressed, "hat").GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(State(dressed).Parts["hat"].ReplaceMat, material);
        Assert.Equal(1f, material.GetColor("_Color").R);
    }

    [Fact]
    public void A_display_spin_is_added_once_on_the_model_object_from_lua_and_none_for_a_model_that_is_gone()
    {
        var id = Create($"{{ avatar = '{Body}' }}");
        // The script sets Speed to 5 between the two calls, yet -20 is read afterwards: the second
        // call returns the same component, and the value set in between does not survive it.
        var spin = fixture.Run($"local spin = ModelFactory.AddAutoRotateComponent({id}) spin.Speed = 5 return spin, ModelFactory.AddAutoRotateComponent({id})");

        var rotate = Assert.IsType<Gantry.Entity.AutoRotate>(spin[0]);
        Assert.Same(rotate, spin[1]);
        Assert.Same(ModelFactory.GetModelObject(id), rotate.SceneObject);
        Assert.Equal((1f, -20f), (rotate.DelayTime, rotate.Speed));
        ModelFactory.ReleaseModel(id);
        // For a released id the call returns nil to Lua without raising an error.
        Assert.Null(fixture.Run($"return ModelFactory.AddAutoRotateComponent({id})")[0]);
    }

    [Fact]
    public void An_asynchronous_model_whose_files_are_loaded_already_calls_back_before_the_call_returns()
    {
        // This model is never released here, so the files it loaded stay referenced and the
        // asynchronous request below finds them ready.
        Create($"{{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}' }} }} }}");
        // Clears the first model's load report, so that only the second callback can fill the
        // list.
        fixture.Run("reports = {}");

        // The callback runs before CreateModelAll has returned, so a script cannot yet know the id
        // from the return value and has to take it from the callback's argument.
        var id = fixture.Get<int>($"ModelFactory.CreateModelAll({{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}' }} }} }}, function(id) note('in ' .. id) end, true, LoaderMode.Async)");

        Assert.Equal([$"in {id}"], Reports);
    }

    [Fact]
    public void A_layer_set_before_the_model_object_exists_is_a_lua_error_naming_the_model()
    {
        // No frame is stepped after this asynchronous request, so the id exists while its object
        // does not.
        var id = Create($"{{ avatar = '{Other}' }}", mode: "Async");
        Assert.Null(ModelFactory.GetModelObject(id));

        var error = Assert.Throws<LuaException>(() => fixture.Run($"ModelFactory.SetModelLayer({id}, 5)"));

        Assert.Contains($"SetModelLayer: model {id} has no object yet", error.Message);
        // An id that belongs to no model is ignored, unlike a known model that is still loading:
        // Run would throw here on a Lua error.
        fixture.Run("ModelFactory.SetModelLayer(99, 5)");
    }

    [Fact]
    public void An_asynchronous_part_change_keeps_the_old_part_until_the_new_one_is_placed_then_gives_its_loader_back()
    {
        var id = Create($"{{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}', 'Head' }} }} }}");
        var oldHat = PartNode(id, "hat");
        var oldRenderer = oldHat.GetComponent<MeshRenderer>()!;
        // The probe holds its own reference, so the loader's count can still be read after the
        // model has given its reference back.
        var probe = Probe(Hat);
        // Includes the probe's reference as well as the model's, which is why the count later
        // falls by one and not to zero.
        var held = probe.RefCount;

        fixture.Run($"ModelFactory.AddModelPartWithCallback({id}, 'hat', '{Cap}', onPart, 'Head')");

        // Checked before any step: the old hat is still alive on its node, and its loader
        // reference is still held.
        Assert.True(EngineObject.IsAlive(oldHat) && oldHat.Transform.Parent!.SceneObject.Name == "Head");
        Assert.Equal(held, probe.RefCount);
        // Waits for two reports because the model's own creation already wrote the first.
        StepUntilReports(2);
        Assert.Equal(["load true", "hat true"], Reports);
        Assert.Equal(Cap, PartNode(id, "hat").Name);
        // The old part goes in two stages: its renderer is off as soon as the new part is in, so
        // both are not drawn together, and the object and its loader reference go by the next
        // frame.
        Assert.False(oldRenderer.Enabled);
        fixture.Host.Step();
        Assert.False(EngineObject.IsAlive(oldHat));
        Assert.Equal(held - 1, probe.RefCount);
        LoaderFactory.ReleaseLoader(probe);
    }

    [Fact]
    public void A_second_part_set_change_before_the_first_completes_reports_the_first_failed_once_and_applies_the_second()
    {
        var id = Create($"{{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}', 'Head' }}, sword = {{ '{Sword}' }} }} }}");

        fixture.Run($"ModelFactory.ChangeModelParts({id}, {{ parts = {{ hat = {{ '{Cap}', 'Head' }} }} }}, false, onParts('first'))");
        // This change omits the sword and passes true, and the sword is gone once it completes.
        // Both requests are made with no frame between them, so the first cannot have finished.
        fixture.Run($"ModelFactory.ChangeModelParts({id}, {{ parts = {{ hat = {{ '{Skin}', 'Head' }} }} }}, true, onParts('second'))");

        // The first request is reported as failed inside the second call, before any step, while
        // the old hat is still in place.
        Assert.Equal(["load true", "first false"], Reports);
        Assert.Equal(Hat, PartNode(id, "hat").Name);
        StepUntilReports(3);
        // Extra frames give a late second report, or a late arrival of the first request's part,
        // time to show up.
        fixture.Host.Step(30);
        Assert.Equal(["load true", "first false", "second true"], Reports);
        Assert.Equal(Skin, PartNode(id, "hat").Name);
        Assert.Null(ModelFactory.GetModelPartNodes(id, "sword"));
        // One live renderer in the whole model means that nothing of the hat, the cap or the sword
        // is left beside the skin. Destroyed ones are filtered out.
        Assert.Single(ModelFactory.GetModelObject(id)!.GetComponentsInChildren<Renderer>(), renderer => EngineObject.IsAlive(renderer));
    }

    [Fact]
    public void A_part_whose_template_does_not_load_is_reported_failed_and_the_part_it_replaced_stays_as_it_was()
    {
        var id = Create($"{{ avatar = '{Body}', parts = {{ hat = {{ '{Hat}', 'Head', '{Red}' }} }} }}");
        var hat = PartNode(id, "hat");
        // Keeps the state instance itself, so the test can tell an untouched state from a rebuilt
        // one with equal values.
        var state = State(id).Parts["hat"];

        fixture.Run($"ModelFactory.AddModelPartWithCallback({id}, 'hat', 'models/test/missing', onPart)");
        StepUntilReports(2);
        // A replaced part is destroyed a frame after its successor arrives, so one more step is
        // needed before its survival means anything.
        fixture.Host.Step();

        Assert.Equal(["load true", "hat false"], Reports);
        Assert.Same(state, State(id).Parts["hat"]);
        Assert.Equal((Hat, true), (state.PartPath, state.Loader!.IsSuccess));
        Assert.True(EngineObject.IsAlive(hat) && hat.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Same(state.ReplaceMat, hat.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void An_in_place_replacement_keeps_the_id_the_object_the_parent_and_the_local_pose()
    {
        var id = Create($"{{ avatar = '{Body}', animator = '{Controller}', parts = {{ hat = {{ '{Hat}', 'Head' }} }} }}");
        var model = ModelFactory.GetModelObject(id)!;
        // Moves the model away from its default parent and to a distinct position; a replacement
        // that rebuilt the object or reset its pose would then be noticed.
        var holder = new SceneObject("Holder").Transform;
        model.Transform.SetParent(holder, keepWorldPose: false);
        model.Transform.LocalPosition = new(1, 2, 3);

        fixture.Run($"ModelFactory.ReplaceModelAll({id}, {{ avatar = '{Other}', animator = '{AltController}' }}, onParts('replaced'))");
        fixture.Host.Step();

        Assert.Equal(["load true", "replaced true"], Reports);
        Assert.Same(model, ModelFactory.GetModelObject(id));
        Assert.Equal((holder, new System.Numerics.Vector3(1, 2, 3)), (model.Transform.Parent, model.Transform.LocalPosition));
        // The children now come from the new avatar alone, on the same root object.
        Assert.Equal(["Spine", "Tail"], Enumerable.Range(0, model.Transform.ChildCount).Select(i => model.Transform.GetChild(i).SceneObject.Name));
        // The replacement describes no parts, so the old hat is removed and not carried over.
        Assert.Null(ModelFactory.GetModelPartNodes(id, "hat"));
        Assert.Equal("alt", model.GetComponent<Animator>()!.RuntimeAnimatorController!.Name);
    }

    [Fact]
    public void A_replacement_before_the_object_exists_tells_the_first_load_it_failed_and_a_refused_or_failed_one_reports_false()
    {
        var id = Create($"{{ avatar = '{Other}' }}", mode: "Async");

        // Nothing has been stepped yet, so the first load is still pending. It is told false at
        // once, and the replacement then finishes in its place.
        fixture.Run($"ModelFactory.ReplaceModelAll({id}, {{ avatar = '{Body}' }}, onParts('replaced'))");
        Assert.Equal(["load false"], Reports);
        StepUntilReports(2);
        // A replacement without an avatar is refused, and one whose avatar file does not load
        // fails. Both report false before the call returns, so no step follows either of them.
        fixture.Run($"ModelFactory.ReplaceModelAll({id}, {{ animator = '{Controller}' }}, onParts('refused'))");
        fixture.Run($"ModelFactory.ReplaceModelAll({id}, {{ avatar = 'models/test/missing' }}, onParts('missing'))");

        Assert.Equal(["load false", "replaced true", "refused false", "missing false"], Reports);
        var model = ModelFactory.GetModelObject(id)!;
        // The name and the two children show that the model kept its last good avatar through both
        // failures.
        Assert.Equal((Body, 2), (model.Name, model.Transform.ChildCount));
        // A failed replacement leaves the model usable: the next valid one succeeds within its
        // call.
        fixture.Run($"ModelFactory.ReplaceModelAll({id}, {{ avatar = '{Other}' }}, onParts('after'))");
        Assert.Equal("after true", Reports[^1]);
    }

    [Fact]
    public void Scaling_a_part_twice_gives_the_bind_poses_of_one_scale_by_the_product_on_one_copy_destroyed_with_the_part()
    {
        // One pose is a plain move and the other adds a rotation, so the comparison covers more
        // than a diagonal matrix.
        var poses = new[] { System.Numerics.Matrix4x4.CreateTranslation(0, -1, 0), System.Numerics.Matrix4x4.CreateRotationZ(0.5f) * System.Numerics.Matrix4x4.CreateTranslation(1, 0, 0) };
        var original = new Engine.Assets.Mesh([new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], [[0, 1, 2]], bindPoses: poses);
        // Gives both models' renderers the same mesh instance, so a scale applied in place would
        // show up in the original and in the other model.
        SkinnedMeshRenderer SkinnedPart(int model)
        {
            var renderer = PartNode(model, "skin").GetComponent<SkinnedMeshRenderer>()!;
            renderer.SharedMesh = original;
            return renderer;
        }
        var twice = Create($"{{ avatar = '{Body}', parts = {{ skin = {{ '{Skin}' }} }} }}");
        var once = Create($"{{ avatar = '{Body}', parts = {{ skin = {{ '{Skin}' }} }} }}");
        var scaledTwice = SkinnedPart(twice);
        var scaledOnce = SkinnedPart(once);

        ModelFactory.ScaleModelPart(twice, "skin", 2f);
        // The first scale swaps in a copy. It is kept here to prove that the second scale reuses
        // that copy and does not make another.
        var copy = scaledTwice.SharedMesh!;
        ModelFactory.ScaleModelPart(twice, "skin", 3f);
        ModelFactory.ScaleModelPart(once, "skin", 6f);

        Assert.Same(copy, scaledTwice.SharedMesh);
        Assert.NotSame(original, copy);
        Assert.Equal(scaledOnce.SharedMesh!.BindPoses, copy.BindPoses);
        // Scales of 2 and 3 multiply to 6. The first pose moves by -1 along Y, so its diagonal
        // becomes 6 and M42 becomes -6: the scale is applied after the pose and reaches its
        // translation too.
        Assert.Equal(poses[0] with { M11 = 6, M22 = 6, M33 = 6, M42 = -6 }, copy.BindPoses[0]);
        Assert.Equal(poses, original.BindPoses);
        // The copy belongs to the part and dies with it after a step, while the shared original
        // has to outlive both.
        ModelFactory.DelModelPart(twice, "skin");
        fixture.Host.Step();
        Assert.False(EngineObject.IsAlive(copy));
        Assert.True(EngineObject.IsAlive(original));
    }

    [Fact]
    public void Avatar_changes_call_back_at_the_next_completion_and_give_the_replaced_template_back_once_the_next_one_is_in()
    {
        var id = Create($"{{ avatar = '{Body}', animator = '{Controller}' }}");
        var other = Probe(Other);
        // The count before either change, so a rise of one is the model's reference to the
        // requested avatar.
        var held = other.RefCount;

        fixture.Run($"ModelFactory.AddModelPartWithCallback({id}, 'avatar', '{Other}', onPart)");
        // A second avatar is requested before the first has arrived. Neither callback is dropped:
        // both report true.
        fixture.Run($"ModelFactory.AddModelPartWithCallback({id}, 'avatar', '{Hat}', onPart)");
        Assert.Equal(held + 1, other.RefCount);
        StepUntilReports(3);
        fixture.Host.Step();

        Assert.Equal(["load true", "avatar true", "avatar true"], Reports);
        // The reference to the avatar asked for first is given back once the second is in.
        Assert.Equal(held, other.RefCount);
        // Changing the avatar as a part leaves the model object's name as it was created.
        Assert.Equal(Body, ModelFactory.GetModelObject(id)!.Name);
        LoaderFactory.ReleaseLoader(other);
    }

    [Fact]
    public void A_model_released_gives_every_loader_reference_back_and_its_object_goes()
    {
        var probes = new[] { Probe(Body), Probe(Hat), LoaderFactory.LoadFile(Controller, LoaderMode.Sync)! };
        // Counts taken while only the probes are added, so every reference the model takes later
        // has to be returned to reach them again.
        var before = probes.Select(probe => probe.RefCount).ToArray();
        var id = Create($"{{ avatar = '{Body}', animator = '{Controller}', parts = {{ hat = {{ '{Hat}' }} }} }}");
        var model = ModelFactory.GetModelObject(id)!;
        // Changes the animator before the release, so that the controller it replaced is covered
        // by the balance as well.
        fixture.Run($"ModelFactory.AddModelPart({id}, 'animator', '{AltController}')");
        fixture.Host.Step(5);

        ModelFactory.ReleaseModel(id);
        fixture.Host.Step();

        Assert.Equal(before, probes.Select(probe => probe.RefCount));
        Assert.False(EngineObject.IsAlive(model));
        Assert.Null(ModelFactory.GetModelLoadState(id));
        foreach (var probe in probes) LoaderFactory.ReleaseLoader(probe);
    }
}
