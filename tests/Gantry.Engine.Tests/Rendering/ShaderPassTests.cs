/*
 * Checks shaders with several passes and the immediate drawing that uses them. A shader gives one
 * variant per pass and keyword set; Material.SetPass picks a pass and records the material's
 * values, and Graphics.DrawMeshNow then queues a mesh for the main camera with them. So SetPass
 * has to succeed, and a main camera has to exist, before a draw can show up. DrawnNow reads the
 * queued draws from a newly built frame without stepping the host.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.Tests.Assets;

namespace Gantry.Engine.Tests.Rendering;

public sealed class ShaderPassTests : IDisposable
{
    private static readonly Mesh Cube = Mesh.Cube();
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each source has its own comment line, so a test can tell from a variant's text which pass it
    /// came from. Only the second pass has a tag.
    /// </summary>
    private static Shader Bloom() => new("Test/Bloom", [new("_Strength", ShaderPropertyType.Float)],
    [
        new ShaderPass("Copy", "#version 330\n// copy vertex\n", "#version 330\n// copy\n"),
        new ShaderPass("Horizontal", "#version 330\n// blur vertex\n", "#version 330\n// horizontal\n", new Dictionary<string, string> { ["LightMode"] = "Blur" }),
    ], ["VURN_BLUR"]);

    /// <summary>
    /// The tag makes this the main camera. Its mask holds layer 4 alone, so a draw on the default
    /// layer 0 would not be seen.
    /// </summary>
    private static Camera MainCamera()
    {
        var camera = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.CullingMask = 1 << 4;
        return camera;
    }

    private DrawInstancedCommand[] DrawnNow(Camera camera) =>
        [.. RenderingSystem.For(host.Loop).BuildFrame().Passes.Single(pass => pass.Camera == camera).Commands.OfType<DrawInstancedCommand>()];

    [Fact]
    public void Each_pass_and_keyword_set_is_one_variant_of_that_passs_sources()
    {
        var shader = Bloom();
        var blur = new HashSet<string> { "VURN_BLUR" };

        Assert.Equal(2, shader.PassCount);
        // Asking again must return the same object, so variants are cached by pass and keywords.
        Assert.Same(shader.Variant(blur, 1), shader.Variant(blur, 1));
        Assert.NotSame(shader.Variant(blur, 0), shader.Variant(blur, 1));
        // The define goes after the first line because GLSL wants #version before anything else.
        Assert.Equal("#version 330\n#define VURN_BLUR\n// horizontal\n", shader.Variant(blur, 1).FragmentSource);
        Assert.Equal(0, new Material(shader).Snapshot().Variant.Pass);
        Assert.Equal("Blur", shader.FindPassTagValue(1, "LightMode"));
        Assert.Throws<ArgumentOutOfRangeException>(() => shader.Variant(blur, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => shader.FindPassTagValue(-1, "LightMode"));
        Assert.Throws<ArgumentException>(() => new Shader("Test/NoPass", [], Array.Empty<ShaderPass>()));
    }

    [Fact]
    public void A_mesh_drawn_now_goes_to_the_main_camera_with_the_pass_and_values_set_before()
    {
        var main = MainCamera();
        var other = new SceneObject("Other").AddComponent<Camera>();
        var material = new Material(Bloom(), "Bloom");
        material.EnableKeyword("VURN_BLUR");
        material.SetFloat("_Strength", 2);

        Assert.True(material.SetPass(1));
        // Changed after SetPass, so the draw must still carry 2.
        material.SetFloat("_Strength", 5);
        Graphics.DrawMeshNow(Cube, new Vector3(0, 0, 9), Quaternion.Identity);

        var draw = Assert.Single(DrawnNow(main));
        Assert.Equal((1, "VURN_BLUR"), (draw.Material.Variant.Pass, string.Join(' ', draw.Material.Variant.Keywords)));
        Assert.Equal(2, draw.Material.Properties["_Strength"].Float);
        Assert.Equal(Matrix4x4.CreateTranslation(0, 0, 9), draw.Instances.Single());
        // The draw takes a layer from the camera's mask, which lets it through although no layer
        // was given.
        Assert.Equal(4, draw.Layer);
        Assert.Empty(DrawnNow(other));
    }

    [Fact]
    public void A_pass_the_shader_lacks_is_refused_and_drawing_needs_a_pass_and_a_main_camera()
    {
        var material = new Material(Bloom(), "Bloom");
        // No pass has been set yet, so there is nothing to draw with.
        Assert.Throws<InvalidOperationException>(() => Graphics.DrawMeshNow(Cube, Matrix4x4.Identity));

        using (var log = EngineLogCapture.Start())
        {
            // A missing pass is logged as an error and reported by false, not thrown.
            Assert.False(material.SetPass(2));
            Assert.Contains(log.Errors, line => line.Contains("Test/Bloom has 2 passes; there is no pass 2"));
        }
        // The refused SetPass must not count as a chosen pass.
        Assert.Throws<InvalidOperationException>(() => Graphics.DrawMeshNow(Cube, Matrix4x4.Identity));

        Assert.True(material.SetPass(0));
        // No main camera exists yet, so this draw is dropped without an error and does not wait
        // for the camera created next.
        Graphics.DrawMeshNow(Cube, Matrix4x4.Identity);
        var main = MainCamera();
        Assert.Empty(DrawnNow(main));
        // Pass and camera are both in place now, so the sub-mesh index is the only thing left to
        // refuse.
        Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.DrawMeshNow(Cube, Matrix4x4.Identity, subMesh: 1));
    }
}
