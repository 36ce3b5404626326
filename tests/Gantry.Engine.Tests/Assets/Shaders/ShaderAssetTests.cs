/*
 * Tests how shader records in a bundle become Shader objects with ordered passes, tags and render
 * state, and how faulty records are refused. Each test writes good and bad records into one
 * bundle, starts the log capture, opens the bundle and loads the shaders by file name. A refused
 * shader gives null and leaves an error line in the log, so the capture has to be running before
 * the loads.
 */
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Shaders;
using Newtonsoft.Json.Linq;
using static Gantry.Engine.Tests.Assets.BundleFixture;

namespace Gantry.Engine.Tests.Assets.Shaders;

public sealed class ShaderAssetTests : IDisposable
{
    private readonly BundleFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A null name or null tags leaves that member out of the record altogether, rather than
    /// storing a JSON null.
    /// </summary>
    private static JObject Pass(string? name, JObject? tags = null)
    {
        var pass = new JObject { ["vertex"] = $"// {name} vertex", ["fragment"] = $"// {name} fragment" };
        if (name is not null) pass["name"] = name;
        if (tags is not null) pass["tags"] = tags;
        return pass;
    }

    private static JObject Record(string name, JToken passes) => new() { ["name"] = name, ["passes"] = passes };

    [Fact]
    public void Stored_passes_read_back_in_order_with_their_tags_and_bad_pass_lists_are_refused_by_name()
    {
        var writer = new BundleWriter("shaders.k");
        writer.Add("shaders/fog.shader", AssetKind.Shader, Json(Record("Test/Fog",
            new JArray(Pass("Forward", new JObject { ["LightMode"] = "UniversalForward" }), Pass(null, new JObject { ["LightMode"] = "VolumetricFog" })))));
        writer.Add("shaders/empty.shader", AssetKind.Shader, Json(Record("Test/Empty", new JArray())));
        // The tag value is the JSON number 3 where the valid records have a string.
        writer.Add("shaders/number-tag.shader", AssetKind.Shader, Json(Record("Test/NumberTag", new JArray(Pass("A", new JObject { ["LightMode"] = 3 })))));
        writer.Add("shaders/no-fragment.shader", AssetKind.Shader, Json(Record("Test/NoFragment", new JArray(new JObject { ["vertex"] = "v" }))));
        using var log = EngineLogCapture.Start();
        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;

        var fog = bundle.LoadAsset<Shader>("fog.shader")!;
        // The second pass was stored without a name and reads back with an empty one, not null.
        Assert.Equal(["Forward", ""], fog.Passes.Select(pass => pass.Name));
        Assert.Equal("// Forward fragment", fog.Passes[0].FragmentSource);
        Assert.Equal("VolumetricFog", fog.FindPassTagValue(1, "LightMode"));
        // Pass 0 has only a LightMode tag, so asking for a tag it lacks gives an empty string.
        Assert.Equal("", fog.FindPassTagValue(0, "Queue"));

        foreach (var (file, problem) in new[]
        {
            ("empty.shader", "empty \"passes\" array"),
            ("number-tag.shader", "tag LightMode of pass 0"),
            ("no-fragment.shader", "pass 0 of asset shaders/no-fragment.shader"),
        })
        {
            Assert.Null(bundle.LoadAsset<Shader>(file));
            // Path and problem must stand in the same line, because the capture gathers the errors
            // of all three files and one file's error must not satisfy the check for another.
            Assert.Contains(log.Errors, line => line.Contains($"shaders/{file}") && line.Contains(problem));
        }
    }

    [Fact]
    public void A_pass_reads_its_blend_depth_and_cull_state_and_an_unknown_name_fails_the_load_naming_shader_and_pass()
    {
        var writer = new BundleWriter("states.k");
        // Glow sets all four state members and Plain sets none, so one shader shows both the
        // parsed values and the defaults, and that state does not leak from one pass into the
        // next.
        var glow = Pass("Glow");
        (glow["blend"], glow["zWrite"], glow["zTest"], glow["cull"]) = ("additive", true, "always", "front");
        writer.Add("shaders/glow.shader", AssetKind.Shader, Json(Record("Test/Glow", new JArray(glow, Pass("Plain")))));
        // There is no "passes" array here: the sources and the blend stand on the record itself
        // and read back as pass 0.
        var single = new JObject { ["name"] = "Test/Single", ["vertex"] = "v", ["fragment"] = "f", ["blend"] = "premultiplied" };
        writer.Add("shaders/single.shader", AssetKind.Shader, Json(single));
        // Each record has one wrong member, in its second pass. The valid pass before it makes the
        // error prove that it gives the right index, pass 1, and not just the first.
        foreach (var (file, member, value) in new[] { ("bad-blend", "blend", "multiply"), ("bad-test", "zTest", "LEqual"), ("bad-cull", "cull", "both") })
        {
            var bad = Pass("Broken");
            bad[member] = value;
            writer.Add($"shaders/{file}.shader", AssetKind.Shader, Json(Record($"Test/{file}", new JArray(Pass("Fine"), bad))));
        }
        using var log = EngineLogCapture.Start();
        var bundle = AssetBundle.LoadFromFile(fixture.Write(writer))!;

        var passes = bundle.LoadAsset<Shader>("glow.shader")!.Passes;
        Assert.Equal(new PassRenderState(PassBlendMode.Additive, true, CompareFunction.Always, CullMode.Front), passes[0].RenderState);
        Assert.Equal(PassRenderState.Default, passes[1].RenderState);
        Assert.Equal(PassBlendMode.Premultiplied, bundle.LoadAsset<Shader>("single.shader")!.Passes[0].RenderState.Blend);

        foreach (var (file, value) in new[] { ("bad-blend", "multiply"), ("bad-test", "LEqual"), ("bad-cull", "both") })
        {
            Assert.Null(bundle.LoadAsset<Shader>($"{file}.shader"));
            Assert.Contains(log.Errors, line => line.Contains($"pass 1 \"Broken\" of shader 'Test/{file}'") && line.Contains($"\"{value}\""));
        }
    }
}
