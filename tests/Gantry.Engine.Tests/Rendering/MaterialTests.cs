/*
 * Covers how a material stores values, falls back on its shader, picks a shader variant and
 * freezes its state in snapshots. Values can be set by name or by id, whether or not the shader
 * declares them. Keywords select a variant shared through the shader, and a snapshot is reused
 * until something it depends on changes, global shader values included. Tests build small shaders
 * through Lit, or use built-in ones where stencil and keyword behaviour is needed.
 */
using System.Numerics;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Tests.Assets;

namespace Gantry.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Declares a white colour, a range whose default of 0.5 sits in the X component, and a texture
    /// without a default. The queue of 2450 is what a material reports until it sets its own.
    /// </summary>
    private static Shader Lit(string name, params string[] keywords) => new(name,
        [new("_Color", ShaderPropertyType.Color, Vector4.One), new("_Gloss", ShaderPropertyType.Range, new Vector4(0.5f, 0, 0, 0)), new("_MainTex", ShaderPropertyType.Texture)],
        "#version 330\nvoid main() {}\n", "#version 330\nvoid main() {}\n", keywords, renderQueue: 2450);

    [Fact]
    public void A_copy_has_the_shader_keywords_and_every_value_and_then_goes_its_own_way()
    {
        var texture = new Texture(2, 2, "tex");
        var source = new Material(Lit("Test/CopyLit", "GLOW"), "Panel");
        source.EnableKeyword("GLOW");
        source.SetColor("_Color", new Color(1, 0, 0, 1));
        source.SetFloat("_Gloss", 0.25f);
        // Lit does not declare _Mode, nor _Wind, _Amps, _Frame and _Sky below, so the copy must go
        // by the values stored and not by the shader's property list.
        source.SetInt("_Mode", 3);
        source.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        source.SetTexture("_MainTex", texture);
        source.SetTextureScale("_MainTex", new Vector2(2, 3));
        source.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));
        source.SetFloatArray("_Amps", [1f, 2f, 3f]);
        source.SetMatrix("_Frame", Matrix4x4.CreateTranslation(1, 2, 3));
        var sky = new Cubemap(1, "sky");
        source.SetTexture("_Sky", sky);
        source.RenderQueue = 3100;

        // Taken after all values are set; the changes further down then show that neither side
        // sees the other's.
        var copy = source.CreateInstance();

        Assert.Equal("Panel (Instance)", copy.Name);
        // A name passed in replaces the source's name, and the suffix is still added.
        Assert.Equal("Other (Instance)", source.CreateInstance("Other").Name);
        // The shader is shared and not cloned, as are the textures checked below; the copy has its
        // own values but not its own assets.
        Assert.Same(source.Shader, copy.Shader);
        Assert.True(copy.IsKeywordEnabled("GLOW"));
        Assert.Equal(new Color(1, 0, 0, 1), copy.GetColor("_Color"));
        Assert.Equal(0.25f, copy.GetFloat("_Gloss"));
        Assert.Equal(3, copy.GetInt("_Mode"));
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Wind"));
        Assert.Same(texture, copy.GetTexture("_MainTex"));
        Assert.Equal(new Vector2(2, 3), copy.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(0.5f, 0.25f), copy.GetTextureOffset("_MainTex"));
        Assert.Equal([1f, 2f, 3f], copy.GetFloatArray("_Amps"));
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), copy.GetMatrix("_Frame"));
        Assert.Same(sky, copy.GetCubemap("_Sky"));
        // A cubemap is stored under a texture property but is not handed out as a 2D texture:
        // GetTexture gives null where GetCubemap finds it.
        Assert.Null(copy.GetTexture("_Sky"));
        Assert.Equal(3100, copy.RenderQueue);

        copy.SetFloat("_Gloss", 0.9f);
        copy.DisableKeyword("GLOW");
        // The change goes the other way this time, on the source, so the separation is tested in
        // both directions.
        source.SetColor("_Color", new Color(0, 1, 0, 1));
        Assert.Equal(0.25f, source.GetFloat("_Gloss"));
        Assert.True(source.IsKeywordEnabled("GLOW"));
        Assert.Equal(new Color(1, 0, 0, 1), copy.GetColor("_Color"));
    }

    [Fact]
    public void Property_ids_are_one_per_name_for_the_run_and_reach_the_same_values_as_names()
    {
        var id = ShaderPropertyIds.Of("_Tint");
        var first = new Material(Lit("Test/IdsA"));
        var second = new Material(Lit("Test/IdsB"));

        first.SetColor(id, new Color(0.5f, 0.5f, 0.5f, 1));
        // The same id holds a colour in one material and a float in the other: the id stands for
        // the name alone, not for a type or a shader. Setting by name and reading by id, and the
        // reverse, must meet at the same value.
        second.SetFloat("_Tint", 2);

        Assert.Equal(id, ShaderPropertyIds.Of("_Tint"));
        // Names are case-sensitive, so a different capital gives a different id.
        Assert.NotEqual(id, ShaderPropertyIds.Of("_tint"));
        Assert.Equal("_Tint", ShaderPropertyIds.NameOf(id));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), first.GetColor("_Tint"));
        Assert.Equal(2f, second.GetFloat(id));
    }

    [Fact]
    public void Unset_properties_read_the_shader_default_and_undeclared_ones_read_zero()
    {
        var material = new Material(Lit("Test/Defaults"));

        Assert.Equal(Color.White, material.GetColor("_Color"));
        Assert.Equal(0.5f, material.GetFloat("_Gloss"));
        Assert.Equal(0f, material.GetFloat("_Nothing"));
        Assert.Equal(Vector4.Zero, material.GetVector("_Nothing"));
        Assert.Null(material.GetTexture("_MainTex"));
        // An unset scale reads one and not zero, since a zero scale would shrink the texture
        // coordinates to a single point.
        Assert.Equal(Vector2.One, material.GetTextureScale("_MainTex"));
        Assert.Empty(material.GetFloatArray("_Nothing"));
    }

    [Theory]
    [InlineData("_Color", true, true, false)]
    [InlineData("_Gloss", true, false, true)]
    [InlineData("_MainTex", true, false, false)]
    [InlineData("_Nothing", false, false, false)]
    [InlineData("_SetLater", true, false, true)]
    public void What_a_material_has_comes_from_its_shader_or_from_a_value_set(string property, bool has, bool hasColor, bool hasFloat)
    {
        var material = new Material(Lit("Test/Has"));
        // Lit does not declare this one, so having it comes from the set value alone.
        material.SetFloat("_SetLater", 1);

        Assert.Equal(has, material.HasProperty(property));
        // Asking for an id also gives one to _Nothing, so the existence of an id must not count as
        // having the property.
        Assert.Equal(has, material.HasProperty(ShaderPropertyIds.Of(property)));
        Assert.Equal(hasColor, material.HasColor(property));
        Assert.Equal(hasFloat, material.HasFloat(property));
    }

    [Fact]
    public void Each_set_of_declared_keywords_is_one_variant_with_its_defines_after_the_version_line()
    {
        var shader = Lit("Test/Variants", "GLOW", "FOG");
        var glowFog = new Material(shader);
        // Enabled in the opposite order to the declaration; the variant must list them as
        // declared, GLOW before FOG, or the same set could give two variants.
        glowFog.EnableKeyword("FOG");
        glowFog.EnableKeyword("GLOW");
        var fogGlowUndeclared = new Material(shader);
        fogGlowUndeclared.EnableKeyword("GLOW");
        // Left out when the variant is chosen, so this material still shares the variant of
        // glowFog.
        fogGlowUndeclared.EnableKeyword("UNDECLARED");
        fogGlowUndeclared.EnableKeyword("FOG");
        var plain = new Material(shader);

        Assert.Same(glowFog.Variant, fogGlowUndeclared.Variant);
        Assert.Equal(["GLOW", "FOG"], glowFog.Variant.Keywords);
        Assert.NotSame(glowFog.Variant, plain.Variant);
        // A material made later gets the same plain variant, so variants are kept with the shader
        // and not with a material.
        Assert.Same(plain.Variant, new Material(shader).Variant);
        // GLSL wants the version directive first, so the defines go in straight after that line.
        Assert.StartsWith("#version 330\n#define GLOW\n#define FOG\n", glowFog.Variant.FragmentSource);
        Assert.Equal(shader.Passes[0].FragmentSource, plain.Variant.FragmentSource);
    }

    [Fact]
    public void The_render_queue_is_the_shaders_until_set_and_a_negative_one_goes_back()
    {
        var material = new Material(Lit("Test/Queue"));
        Assert.Equal(2450, material.RenderQueue);
        material.RenderQueue = 3000;
        Assert.Equal(3000, material.RenderQueue);
        // A negative queue clears the material's own value, so the shader's 2450 shows again.
        material.RenderQueue = -1;
        Assert.Equal(2450, material.RenderQueue);
    }

    [Fact]
    public void An_unknown_shader_draws_with_the_error_shader_and_is_logged_once()
    {
        using var log = EngineLogCapture.Start();
        // The error is logged once per name, so a new name for each run makes sure that it has not
        // been reported before.
        var name = $"Test/Missing{Guid.NewGuid():N}";

        var first = new Material(name);
        // The second material with the same name falls back in the same way but must not add
        // another log line.
        var second = new Material(name);

        Assert.Equal(BuiltinShaders.Error, first.ShaderName);
        Assert.Same(first.Shader, second.Shader);
        Assert.Single(log.Errors, line => line.Contains(name));
    }

    [Fact]
    public void A_snapshot_keeps_the_values_it_was_taken_with()
    {
        var material = new Material(BuiltinShaders.UIDefault);
        material.SetFloat("_Stencil", 3);
        var before = material.Snapshot();

        // With nothing changed in between, the same snapshot object comes back.
        Assert.Same(before, material.Snapshot());
        material.SetFloat("_Stencil", 5);
        material.EnableKeyword(BuiltinShaders.GrayKeyword);

        // The snapshot was taken at 3 and must not follow the material to 5, nor pick up the
        // keyword enabled later.
        Assert.Equal(3, before.Stencil.Reference);
        Assert.Empty(before.Keywords);
        Assert.Equal(5, material.Snapshot().Stencil.Reference);
        Assert.Equal([BuiltinShaders.GrayKeyword], material.Snapshot().Keywords);
    }

    [Fact]
    public void A_snapshot_after_a_change_of_values_alone_keeps_the_variant_and_one_after_a_keyword_or_shader_change_does_not()
    {
        var material = new Material(BuiltinShaders.UIDefault);
        var first = material.Snapshot();
        material.SetFloat("_Stencil", 2);
        var valuesOnly = material.Snapshot();
        material.EnableKeyword(BuiltinShaders.GrayKeyword);
        var grayed = material.Snapshot();
        material.Shader = BuiltinShaders.Find(BuiltinShaders.UISoftMasked)!;

        // Changing a value makes a new snapshot but not a new variant; the stencil reference below
        // shows that the value still got through.
        Assert.Same(first.Variant, valuesOnly.Variant);
        Assert.Equal(2, valuesOnly.Stencil.Reference);
        Assert.Equal([BuiltinShaders.GrayKeyword], grayed.Variant.Keywords);
        Assert.Equal(BuiltinShaders.UISoftMasked, material.Snapshot().ShaderName);
        // Enabled keywords belong to the material, so they stay when the shader is swapped.
        Assert.Equal([BuiltinShaders.GrayKeyword], material.Snapshot().Keywords);
    }

    [Fact]
    public void Global_values_and_keywords_reach_every_material_and_a_materials_own_value_wins()
    {
        using var host = new HeadlessHost();
        var shader = Lit("Test/Globals", "FOG");
        var plain = new Material(shader);
        var own = new Material(shader);
        own.SetFloat("_Wind", 2);
        // Taken before the globals change, to show below that a global change makes a kept
        // snapshot stale although the material itself was not touched.
        var before = plain.Snapshot();

        ShaderGlobals.SetFloat("_Wind", 0.5f);
        ShaderGlobals.EnableKeyword("FOG");

        Assert.NotSame(before, plain.Snapshot());
        Assert.Equal(0.5f, plain.Snapshot().Properties["_Wind"].Float);
        // The material's own 2 wins over the global 0.5.
        Assert.Equal(2f, own.Snapshot().Properties["_Wind"].Float);
        Assert.Equal(["FOG"], plain.Snapshot().Variant.Keywords);
        // A global keyword takes part in choosing the variant but is not written into the
        // material's own set, so turning it off globally is enough to remove it.
        Assert.False(plain.IsKeywordEnabled("FOG"));
        ShaderGlobals.DisableKeyword("FOG");
        Assert.Empty(plain.Snapshot().Variant.Keywords);
    }
}
