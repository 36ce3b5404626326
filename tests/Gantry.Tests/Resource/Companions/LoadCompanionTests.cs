/*
 * Checks how companions, components that load assets for their scene object, hold loader
 * references or clones and give them back. Tests load through a companion, keep the loader or
 * clone, then load another path, disable the component or destroy the owner, and look at reference
 * counts, children and the manager's count. A loader has to be fetched while the companion still
 * holds it, since GetLoader returns null after release. Destroy and disabling are followed by a
 * host step before their effects are checked, while DestroyNow needs none.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Resource.Companions;
using Gantry.Resource.Loaders;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Resource.Companions;

public class LoadCompanionTests
{
    [Fact]
    public void A_companion_on_an_inactive_object_gives_its_loads_back_when_the_object_is_destroyed()
    {
        using var game = new LoaderFixture();
        var owner = new SceneObject("Owner");
        owner.SetActive(false);
        var companion = owner.AddComponent<CommonLoadCompanion>();

        var texture = companion.Load<Texture>("ui/common/bg.png")!;
        // The file is an image, so asking for a Template gives null, yet the companion still holds
        // the loader. That reference must come back on destruction as well.
        Assert.Null(companion.Load<Template>("ui/common/big.png"));
        var loaders = new[] { companion.GetLoader("ui/common/bg.png")!, companion.GetLoader("ui/common/big.png")! };
        Assert.Equal("bg", texture.Name);
        // Loading has woken the companion although its object is still inactive.
        Assert.True(companion.IsAwake);

        EngineObject.Destroy(owner);
        game.Host.Step();

        Assert.All(loaders, loader => Assert.Equal(0, loader.RefCount));
        Assert.Null(companion.GetLoader("ui/common/bg.png"));
    }

    [Fact]
    public void Waking_a_companion_leaves_its_object_children_and_other_components_as_they_were()
    {
        using var game = new LoaderFixture();
        var parent = new SceneObject("Parent");
        // This sibling takes index 0, so the owner sits at 1, and the check below can tell if
        // waking moved it to the front.
        new SceneObject("Before").Transform.SetParent(parent.Transform);
        var owner = new SceneObject("Owner");
        owner.Transform.SetParent(parent.Transform);
        owner.SetActive(false);
        var icon = owner.AddComponent<LoaderTestIcon>();
        var companion = owner.AddComponent<SingleLoadCompanion<Texture>>();
        companion.Enabled = false;
        var activeChild = new SceneObject("On");
        activeChild.Transform.SetParent(owner.Transform);
        var inactiveChild = new SceneObject("Off");
        inactiveChild.Transform.SetParent(owner.Transform);
        inactiveChild.SetActive(false);

        companion.EnsureAwake();
        // The second call shows that waking is repeatable and leaves the same state.
        companion.EnsureAwake();

        Assert.True(companion.IsAwake);
        // Waking does change one thing: the companion was disabled above and ends enabled.
        Assert.True(companion.Enabled);
        Assert.False(owner.ActiveSelf);
        Assert.Same(parent.Transform, owner.Transform.Parent);
        Assert.Equal(1, owner.Transform.SiblingIndex);
        Assert.True(icon.Enabled);
        Assert.True(activeChild.ActiveSelf);
        Assert.False(inactiveChild.ActiveSelf);
    }

    [Fact]
    public void A_sprite_companion_holds_one_atlas_at_a_time()
    {
        using var game = new LoaderFixture();
        var companion = new SceneObject("Owner").AddComponent<SpriteLoadCompanion>();

        Assert.Equal("a", companion.Load("ui/common/icons.spriteatlas", "a")!.Name);
        var icons = companion.GetLoader("ui/common/icons.spriteatlas")!;
        Assert.Equal("b", companion.Load("ui/common/icons.spriteatlas", "b")!.Name);
        // Two sprites from one atlas share a single reference, so moving to another path needs
        // only one release to reach 0.
        Assert.Equal(1, icons.RefCount);

        Assert.Equal("bg", companion.Load("ui/common/bg.png", "bg")!.Name);
        Assert.Equal(0, icons.RefCount);
        Assert.Null(companion.GetLoader("ui/common/icons.spriteatlas"));
    }

    [Fact]
    public void A_single_companion_loading_one_path_twice_holds_one_reference()
    {
        using var game = new LoaderFixture();
        var companion = new SceneObject("Owner").AddComponent<SingleLoadCompanion<Texture>>();

        companion.Load("ui/common/bg.png");
        // A repeated load of the held path must not add a reference, or the later switch to
        // another path would leave the count at 1.
        var texture = companion.Load("ui/common/bg.png");
        var loader = companion.GetLoader("ui/common/bg.png")!;

        Assert.Equal("bg", texture!.Name);
        Assert.Equal(1, loader.RefCount);
        companion.Load("ui/common/big.png");
        Assert.Equal(0, loader.RefCount);
    }

    [Fact]
    public void An_object_companion_keeps_one_clone_per_path_and_replaces_one_destroyed_elsewhere()
    {
        using var game = new LoaderFixture();
        var owner = new SceneObject("Owner");

        // The static call puts the companion on the owner's object and the clone under its
        // transform. GetComponent then finds that companion, and its own Load returns the same
        // clone while it lives.
        var clone = ObjectLoadCompanion.Load(owner.Transform, "ui/main", singleMode: false)!;
        var companion = owner.GetComponent<ObjectLoadCompanion>()!;
        Assert.Same(clone, companion.Load("ui/main"));
        Assert.Same(owner.Transform, clone.Transform.Parent);
        Assert.Equal(1, GameObjectLoadManager.Instance!.Count);

        // The clone is destroyed behind the companion's back. The next load must notice the dead
        // entry and make a new clone, with the manager still counting 1 and not 2.
        EngineObject.DestroyNow(clone);
        var replacement = companion.Load("ui/main")!;

        Assert.NotSame(clone, replacement);
        Assert.Equal(1, GameObjectLoadManager.Instance.Count);
        Assert.Equal([("ui/main", replacement)], companion.Select(pair => (pair.Key, pair.Value)));
    }

    [Fact]
    public void In_single_mode_loading_a_second_path_destroys_the_first_clone_and_destroying_the_companion_destroys_the_rest()
    {
        using var game = new LoaderFixture();
        var owner = new SceneObject("Owner");
        var first = ObjectLoadCompanion.Load(owner.Transform, "ui/main", singleMode: true)!;

        // Single mode keeps one clone per companion, so a different path pushes out the first. Its
        // death is checked only after a step.
        var second = ObjectLoadCompanion.Load(owner.Transform, "ui/windows/b", singleMode: true)!;
        game.Host.Step();
        Assert.False(EngineObject.IsAlive(first));
        Assert.True(EngineObject.IsAlive(second));

        EngineObject.Destroy(owner);
        game.Host.Step();
        Assert.Equal(0, GameObjectLoadManager.Instance!.Count);
    }

    [Theory]
    [InlineData(true, "Male(Clone)")]
    [InlineData(false, "Female(Clone)")]
    public void A_gender_model_loads_the_chosen_model_while_it_is_enabled(bool isMale, string loaded)
    {
        using var game = new LoaderFixture();
        // The flag is static and is read when the model loads, so it must be set before the holder
        // is instantiated.
        GenderModelLoad.isMale = isMale;

        var holder = GameObjectLoadManager.Instance!.Instantiate("models/holder")!;
        var gender = holder.GetComponent<GenderModelLoad>()!;

        Assert.Equal([loaded], holder.Transform.Children.Select(child => child.Name));
        // Disabling removes the loaded child, and the step lets that removal take effect.
        gender.Enabled = false;
        game.Host.Step();
        Assert.Empty(holder.Transform.Children);
    }

    [Fact]
    public void A_gender_model_whose_template_loads_itself_is_refused_with_an_error_instead_of_nesting_without_end()
    {
        using var game = new LoaderFixture();
        using var log = Engine.Tests.Assets.EngineLogCapture.Start();

        var mirror = GameObjectLoadManager.Instance!.Instantiate("models/mirror")!;

        // One level of nesting is let through: the outer mirror gets a child of the same template,
        // and that child's own load is refused, so it has no children.
        Assert.Equal(["Mirror(Clone)"], mirror.Transform.Children.Select(child => child.Name));
        Assert.Empty(mirror.Transform.Children[0].Transform.Children);
        Assert.Contains(log.Errors, error => error.Contains("models/mirror"));
    }

    [Fact]
    public void A_gender_model_with_an_empty_path_loads_nothing()
    {
        using var game = new LoaderFixture();
        var owner = new SceneObject("Owner");
        // Keeping the object inactive lets the path be set before the component is enabled, since
        // enabling is what starts a load.
        owner.SetActive(false);
        owner.AddComponent<GenderModelLoad>().pathFemale = "models/female";

        owner.SetActive(true);

        Assert.Empty(owner.Transform.Children);
    }
}
