/*
 * Covers the MaterialUtils facade: name matching, the choice between shared and instanced
 * materials, tweens, texture swaps and shader names. LoaderFixture supplies the running game and
 * its test assets, and tests with tweens step its host to let time pass. Materials, renderers and
 * owners are created inside each test, so little is shared beyond that fixture. Holder stands for
 * an arbitrary component, since the facade works from the object a component sits on.
 */
using Gantry.Effect;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Resource.Companions;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Effect;

/// <summary>The material facade over a built game, stepped in tenths of a second.</summary>
public sealed class MaterialUtilsTests : IDisposable
{
    private readonly LoaderFixture game = new();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("Body", "Body", true)]
    [InlineData("Body (Instance)", "Body", true)]
    [InlineData("Body", "Body (Instance) (Instance)", true)]
    [InlineData("Body (Instance)", "Body (Instance) (Instance)", true)]
    [InlineData("Body", "Body2", false)]
    [InlineData("Body2 (Instance)", "Body", false)]
    [InlineData("Body", "Bodz", false)]
    [InlineData("", "Body", false)]
    [InlineData("", "", true)]
    [InlineData(null, null, true)]
    [InlineData(null, "Body", false)]
    [InlineData("", null, false)]
    public void Names_match_when_equal_once_their_instance_suffixes_are_taken_off(string? a, string? b, bool expected)
    {
        // The comparison must be symmetric, so every row is checked in both directions.
        Assert.Equal(expected, MaterialUtils.IsSameMaterialName(a, b));
        Assert.Equal(expected, MaterialUtils.IsSameMaterialName(b, a));
    }

    [Fact]
    public void A_lookup_by_name_of_the_renderers_own_materials_copies_once_and_a_second_lookup_finds_that_copy()
    {
        var body = new Material("UI/Default", "Body");
        var renderer = new SceneObject("Model").AddComponent<MeshRenderer>();
        // Body2 sits before the wanted material to catch matching by prefix, and the null slot
        // must not upset lookups or copying.
        renderer.SharedMaterials = [new Material("UI/Default", "Body2"), body, null];
        var onObject = renderer.SceneObject.AddComponent<Holder>();

        Assert.Same(body, MaterialUtils.GetRendererMaterialByName(onObject, "Body"));
        // Asking for an unshared material replaces the renderer's materials with copies. The
        // second lookup then finds that copy instead of making another, and even a shared lookup
        // returns it from here on.
        var copy = MaterialUtils.GetRendererMaterialByName(onObject, "Body", sharedMaterial: false)!;
        var again = MaterialUtils.GetRendererMaterialByName(renderer, "Body (Instance)", sharedMaterial: false);

        Assert.Equal("Body (Instance)", copy.Name);
        Assert.NotSame(body, copy);
        Assert.Same(copy, again);
        Assert.Same(copy, MaterialUtils.GetRendererMaterialByName(renderer, "Body"));
        // The copying covered the other slot too: Body2 was never asked for as an instance, yet it
        // now carries the suffix.
        Assert.Equal("Body2 (Instance)", MaterialUtils.GetRendererMaterial(renderer, sharedMaterial: true)!.Name);
        Assert.Null(MaterialUtils.GetRendererMaterialByName(renderer, ""));
        Assert.Null(MaterialUtils.GetRendererMaterialByName(new SceneObject("Bare").AddComponent<Holder>(), "Body"));
        Assert.Null(MaterialUtils.GetRendererMaterial(null, sharedMaterial: false));
        // An empty name falls back to the source's name plus the instance suffix.
        Assert.Equal("Body (Instance)", MaterialUtils.CopyMaterial(body, "").Name);
    }

    [Fact]
    public void The_graphic_material_with_an_instance_is_the_canvas_renderers_own_copy_and_without_one_the_graphics_material()
    {
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>();
        var node = new SceneObject("Image", withRect: true);
        node.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        var image = node.AddComponent<Image>();
        var shared = new Material("UI/Default", "Shared");
        image.Material = shared;

        Assert.Same(shared, MaterialUtils.GetGraphicMaterial(image, ensureInstance: false));
        // A transform is passed here and the image itself elsewhere; both lead to the same
        // graphic.
        var own = MaterialUtils.GetGraphicMaterial(node.Transform, ensureInstance: true)!;

        Assert.Equal("Shared (Instance)", own.Name);
        Assert.Same(own, image.CanvasRenderer.Material);
        Assert.Same(own, MaterialUtils.GetGraphicMaterial(image, ensureInstance: true));
        // The copy lives on the canvas renderer only, so other users of the shared material are
        // not affected.
        Assert.Same(shared, image.Material);
        // The canvas node has no graphic of its own, and the one on its child does not count.
        Assert.Null(MaterialUtils.GetGraphicMaterial(canvas.Transform, ensureInstance: true));
    }

    [Fact]
    public void A_colour_tween_reaches_its_value_and_calls_back_once_and_killing_the_materials_tweens_stops_one()
    {
        var material = new Material("UI/Default", "Tinted");
        var calls = 0;
        MaterialUtils.TweenColor(material, "_Color", new Color(1, 0, 0, 0), 1f, () => calls++);

        game.Host.Step(10);
        Assert.Equal(new Color(1, 0, 0, 0), material.GetColor("_Color"));
        // Ten frames of 0.1 seconds complete the tween; five more would reveal a callback that
        // fires again.
        game.Host.Step(5);
        Assert.Equal(1, calls);

        MaterialUtils.TweenFloat(material, ShaderPropertyIds.Of("_Stencil"), 8f, 1f, () => calls++);
        game.Host.Step(2);
        // Taken 0.2 seconds into a one-second tween towards 8, so the value has moved but is not
        // there yet. After the kill it must stay as it is, and calls must remain 1.
        var stopped = material.GetFloat("_Stencil");
        Assert.Equal(1, Tweens.Kill(material));
        game.Host.Step(10);
        Assert.InRange(stopped, 0.1f, 7.9f);
        Assert.Equal((stopped, 1), (material.GetFloat("_Stencil"), calls));
    }

    [Fact]
    public void Tweens_of_missing_properties_ids_and_materials_start_nothing()
    {
        var material = new Material("UI/Default", "Plain");
        var calls = 0;
        // Each call lacks something different: a known property name, a known id, a material, a
        // non-empty name. None may start a tween or run its callback.
        MaterialUtils.TweenFloat(material, "_Missing", 1f, 0.5f, () => calls++);
        MaterialUtils.TweenFloat(material, -12345, 1f, 0.5f, () => calls++);
        MaterialUtils.TweenVector4(null, "_Color", default, 0.5f, () => calls++);
        MaterialUtils.TweenColor(material, "", Color.Black, 0.5f, () => calls++);

        game.Host.Step(10);

        Assert.Empty(Tweens.Of(material));
        Assert.Equal(0, calls);
        // The failed attempt must not have added the property to the material either.
        Assert.False(material.HasProperty("_Missing"));
    }

    [Fact]
    public void A_second_main_texture_gives_back_the_first_loader_and_a_missing_path_clears_the_texture_with_only_the_loaders_lines()
    {
        var owner = new SceneObject("Owner").AddComponent<Holder>();
        var material = new Material("UI/Default", "Swapped");

        MaterialUtils.ChangeMainTexture(owner, material, "ui/common/bg.png");
        var companion = owner.GetComponent<SingleTextureLoadCompanion>()!;
        var first = companion.GetLoader("ui/common/bg.png")!;
        Assert.Equal(("bg", 1), (material.GetTexture(MaterialUtils.MainTextureProperty)!.Name, first.RefCount));

        MaterialUtils.ChangeMainTexture(owner, material, "ui/common/big.png");
        var second = companion.GetLoader("ui/common/big.png")!;
        // The single-texture companion holds one loader per swap: taking big.png brings bg.png
        // from one reference down to zero.
        Assert.Equal((0, 1, 512), (first.RefCount, second.RefCount, material.GetTexture(MaterialUtils.MainTextureProperty)!.Width));

        // Capturing starts only now, so the entries checked below belong to the missing path
        // alone.
        using var log = EngineLog.Capture();
        MaterialUtils.ChangeMainTexture(owner, material, "ui/common/none.png");
        Assert.Null(material.GetTexture(MaterialUtils.MainTextureProperty));
        // The failed load still replaces the earlier texture, so its loader is released as well
        // and nothing stays held for the old path.
        Assert.Equal(0, second.RefCount);
        Assert.All(log.Entries, entry => Assert.StartsWith("Load failed [ui/common/none.png", entry.Message));
        Assert.Same(companion, owner.GetComponent<SingleTextureLoadCompanion>());
    }

    [Fact]
    public void Shader_names_compare_only_for_a_live_material_and_an_unknown_shader_gives_the_error_shader()
    {
        // An unknown shader yields a usable material with the error shader instead of null, and
        // the requested name is not kept on it.
        var created = MaterialUtils.CreateMaterial("No/Such/Shader");

        Assert.Equal(BuiltinShaders.Error, created.ShaderName);
        Assert.True(MaterialUtils.IsShaderNameEquals(created, BuiltinShaders.Error));
        Assert.False(MaterialUtils.IsShaderNameEquals(created, "No/Such/Shader"));
        Assert.False(MaterialUtils.IsShaderNameEquals(null, BuiltinShaders.Error));
    }

    /// <summary>A plain component to hand the facade: what matters is the object it sits on.</summary>
    private sealed class Holder : Behaviour;
}
