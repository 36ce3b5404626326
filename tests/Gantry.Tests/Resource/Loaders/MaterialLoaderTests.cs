/*
 * Checks how a material is assembled from a record that names a shader and a list of typed
 * property texts. The loader tests request a record through LoaderFactory, finish it by stepping
 * or by forcing synchronous loads, and read the material, its texture loaders and the engine log.
 * They cover the fallback when the shader path leads nowhere, records that cannot be used, and the
 * clean-up on disposal. The theories at the end call the MaterialPropertyText parsers directly,
 * without a game, to pin down the accepted text forms.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Tests.Assets;
using Gantry.Resource.Loaders;

namespace Gantry.Tests.Resource.Loaders;

public class MaterialLoaderTests
{
    [Fact]
    public void A_material_is_built_from_its_record_with_every_property_in_order()
    {
        using var game = new LoaderFixture();
        var loader = LoaderFactory.LoadMaterial("materials/glow.asset")!;
        Assert.False(loader.IsCompleted);

        Assert.True(game.StepUntil(() => loader.IsCompleted));
        var material = loader.Mat!;
        Assert.Same(material, loader.ResultObject);
        Assert.Equal("Glow", material.Name);
        Assert.Equal("Custom/Glow", material.ShaderName);
        Assert.Equal("Custom/Glow", loader.Desc);
        Assert.Equal("bg", material.GetTexture("_MainTex")!.Name);
        Assert.Equal(new Vector2(2, 2), material.GetTextureScale("_MainTex"));
        Assert.Equal(new Vector2(0.5f, 0), material.GetTextureOffset("_MainTex"));
        Assert.Equal("big", material.GetTexture("_Plain")!.Name);
        // A texture that brings no tiling or offset of its own reads as tiling one and offset
        // zero.
        Assert.Equal(Vector2.One, material.GetTextureScale("_Plain"));
        Assert.Equal(Vector2.Zero, material.GetTextureOffset("_Plain"));
        Assert.Equal(new Color(1, 0.5f, 0, 1), material.GetColor("_Color"));
        Assert.False(material.HasProperty("_Undeclared"));
        Assert.Equal(2.5f, material.GetFloat("_Power"));
        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_Offset"));
        Assert.False(material.HasProperty("_Target"));
        // Once the material is built the record's file loader is no longer held, but the two
        // texture loaders are kept, since the material goes on using their textures.
        Assert.Null(loader.loaderFile);
        Assert.Equal(2, loader.TextureLoaders.Count);
    }

    [Fact]
    public void With_forced_sync_the_material_is_built_inside_the_call()
    {
        using var game = new LoaderFixture();
        // The setting outranks the mode of the single call; the request below passes none and
        // would otherwise need host steps.
        LoaderFactory.SetForceSyncLoad(true);

        var loader = LoaderFactory.LoadMaterial("materials/glow.asset")!;

        Assert.True(loader.IsSuccess);
        Assert.NotNull(loader.Mat!.GetTexture("_MainTex"));
    }

    [Fact]
    public void Disposing_the_loader_destroys_the_material_and_releases_each_texture_once()
    {
        using var game = new LoaderFixture();
        LoaderFactory.SetForceSyncLoad(true);
        var loader = LoaderFactory.LoadMaterial("materials/glow.asset")!;
        var material = loader.Mat!;
        // Copied before the release because disposal empties TextureLoaders; checking the live
        // list afterwards would go over nothing and pass without testing anything.
        var textures = loader.TextureLoaders.ToList();
        Assert.All(textures, texture => Assert.Equal(1, texture.RefCount));

        LoaderFactory.ReleaseLoader(loader, gcNow: true);
        game.Host.Step();

        Assert.True(loader.IsDisposed);
        Assert.True(material.IsDestroyed);
        // Each count goes from 1 to 0, so a texture is released exactly once by the material
        // loader.
        Assert.All(textures, texture => Assert.Equal(0, texture.RefCount));
        Assert.Empty(loader.TextureLoaders);
    }

    /// <summary>
    /// In both rows the shader path in the record does not exist. "Custom/Glow" is then found by
    /// its name, while "Custom/None" matches nothing and ends at "Diffuse".
    /// </summary>
    [Theory]
    [InlineData("Custom/Glow", "Custom/Glow")]
    [InlineData("Custom/None", "Diffuse")]
    public void A_shader_not_found_by_path_is_found_by_name_or_falls_back_to_diffuse(string shaderName, string used)
    {
        using var game = new LoaderFixture(fixture =>
        {
            fixture.Write("assets/materials/lost.asset", LoaderFixture.MaterialRecord("shaders/none.k", shaderName, ""));
            fixture.Write("assets/shaders/diffuse.shader", """{ "name": "Diffuse", "vertex": "", "fragment": "" }""");
        });
        LoaderFactory.SetForceSyncLoad(true);
        // Both shaders are loaded beforehand because a lookup by name only finds shaders that are
        // already loaded.
        LoaderFactory.LoadShader("shaders/glow.shader.k");
        LoaderFactory.LoadShader("shaders/diffuse.shader.k");

        var loader = LoaderFactory.LoadMaterial("materials/lost.asset")!;

        Assert.True(loader.IsSuccess);
        Assert.Equal(used, loader.Mat!.ShaderName);
    }

    [Fact]
    public void Without_any_shader_no_material_is_built_and_the_load_fails()
    {
        // Unlike the fallback test, no shader is loaded first, so the path, the name and Diffuse
        // all miss.
        using var game = new LoaderFixture(fixture => fixture.Write("assets/materials/lost.asset", LoaderFixture.MaterialRecord("shaders/none.k", "Custom/None", "")));
        LoaderFactory.SetForceSyncLoad(true);
        // The capture has to start before the load, as the error is logged inside the call.
        using var log = EngineLogCapture.Start();

        var loader = LoaderFactory.LoadMaterial("materials/lost.asset")!;

        Assert.True(loader.IsCompleted);
        Assert.False(loader.IsSuccess);
        Assert.Contains(log.Errors, line => line.Contains("neither shader Custom/None nor Diffuse"));
    }

    [Fact]
    public void A_record_that_is_no_material_record_fails_the_load()
    {
        using var game = new LoaderFixture();
        LoaderFactory.SetForceSyncLoad(true);

        var loader = LoaderFactory.LoadMaterial("ui/main.prefab")!;

        Assert.True(loader.IsCompleted);
        Assert.Null(loader.Mat);
        // With no shader loader created, the record was rejected before any of its dependencies
        // was requested.
        Assert.Equal(0, game.Factory.GetCount<ShaderLoader>());
    }

    [Fact]
    public void A_malformed_value_is_skipped_with_a_warning_and_the_material_is_still_built()
    {
        // Two of the three entries are broken: the texture has three parts where one or five are
        // needed, and the colour has two numbers instead of four. Each costs one warning and its
        // own property only, so _Power still arrives as 3.
        using var game = new LoaderFixture(fixture => fixture.Write("assets/materials/bad.asset", LoaderFixture.MaterialRecord("shaders/glow.shader.k", "Custom/Glow", """
            { "Type": 0, "PropName": "_MainTex", "PropValue": "ui/common/bg.png|2|2" },
            { "Type": 1, "PropName": "_Color", "PropValue": "RGBA(1, 1)" },
            { "Type": 2, "PropName": "_Power", "PropValue": "3" }
            """)));
        LoaderFactory.SetForceSyncLoad(true);
        using var log = EngineLogCapture.Start();

        var loader = LoaderFactory.LoadMaterial("materials/bad.asset")!;

        Assert.True(loader.IsSuccess);
        Assert.False(loader.Mat!.Snapshot().Properties.ContainsKey("_MainTex"));
        Assert.False(loader.Mat.Snapshot().Properties.ContainsKey("_Color"));
        Assert.Equal(3, loader.Mat.GetFloat("_Power"));
        Assert.Equal(2, log.Warnings.Count(line => line.Contains("is malformed")));
    }

    /// <summary>
    /// The text is split at the bars into a path and either no numbers or four. In the third row "
    /// 3 ||-1|" gives 3, blank, -1, blank; spaces are trimmed and blanks count as 0, so tiling is
    /// (3, 0) and offset (-1, 0). Three parts or a part that is no number are refused.
    /// </summary>
    [Theory]
    [InlineData("ui/a.png", true, 1, 1, 0, 0)]
    [InlineData("ui/a.png|2|2|0.5|0", true, 2, 2, 0.5f, 0)]
    [InlineData("ui/a.png| 3 ||-1|", true, 3, 0, -1, 0)]
    [InlineData("ui/a.png|2|2", false, 1, 1, 0, 0)]
    [InlineData("ui/a.png|2|2|x|0", false, 1, 1, 0, 0)]
    public void Texture_values_give_a_path_tiling_and_offset(string value, bool ok, float tx, float ty, float ox, float oy)
    {
        Assert.Equal(ok, MaterialPropertyText.TryParseTexture(value, out var path, out var tiling, out var offset));
        // The path is handed out even when the numbers are refused, so this check stands before
        // the early return; the numbers in the refused rows are not compared.
        Assert.Equal("ui/a.png", path);
        if (!ok) return;
        Assert.Equal(new Vector2(tx, ty), tiling);
        Assert.Equal(new Vector2(ox, oy), offset);
    }

    /// <summary>
    /// The last row shows a decimal comma: "0,5" splits in two, which makes five numbers and fails
    /// like the row with three.
    /// </summary>
    [Theory]
    [InlineData("RGBA(1.000, 0.500, 0.000, 1.000)", true)]
    [InlineData("RGBA(1, 0.5, 0)", false)]
    [InlineData("RGBA(1, 0,5, 0, 1)", false)]
    public void Colour_values_need_four_numbers(string value, bool ok)
    {
        Assert.Equal(ok, MaterialPropertyText.TryParseColor(value, out var color));
        if (ok) Assert.Equal(new Color(1, 0.5f, 0, 1), color);
    }

    /// <summary>
    /// Spaces around the brackets and after the commas are optional, but one part that is no number
    /// refuses the whole vector.
    /// </summary>
    [Theory]
    [InlineData("(1, 2, 3, 4)", true)]
    [InlineData(" (1,2,3,4) ", true)]
    [InlineData("(1, 2, x, 4)", false)]
    public void Vector_values_need_four_numbers(string value, bool ok)
    {
        Assert.Equal(ok, MaterialPropertyText.TryParseVector(value, out var vector));
        if (ok) Assert.Equal(new Vector4(1, 2, 3, 4), vector);
    }
}
