/*
 * Builds a small source tree holding six face images and a .cubemap file that lists them, then
 * checks the packaged result or the reported problems. Each test writes its sources through the
 * fixture before calling the builder, which works on the files on disk. The passing case loads the
 * bundle under a headless host and compares pixels, asset names and a material's reference. The
 * failing cases read the problem lines from the thrown exception.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class CubemapBuildTests : IDisposable
{
    /// <summary>
    /// The position in this array is the face number: it picks the colour written to the file and
    /// is later cast to CubemapFace, so reordering the names breaks the pixel check.
    /// </summary>
    private static readonly string[] faceFiles = ["px.png", "nx.png", "py.png", "ny.png", "pz.png", "nz.png"];

    private readonly BuiltFixture fixture = new(build: false);

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Six_face_pngs_build_one_cube_texture_in_face_order_that_a_material_record_samples()
    {
        for (var face = 0; face < faceFiles.Length; face++) fixture.WritePng($"assets/ui/common/sky/{faceFiles[face]}", 4, 4, FaceColor(face));
        fixture.WriteSource("assets/ui/common/sky/sky.cubemap", $$"""{ "faces": [{{string.Join(", ", faceFiles.Select(file => $"\"{file}\""))}}] }""");
        fixture.WriteSource("assets/ui/common/sky/skybox.mat", """{ "shader": "UI/Default", "textures": { "_Cube": "ui/common/sky/sky.cubemap" } }""");

        ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch);
        using var host = new HeadlessHost();
        var bundle = fixture.LoadPackagedBundle("ui/common.k");
        var sky = bundle.LoadAsset<Cubemap>("sky.cubemap")!;

        Assert.Equal(4, sky.Size);
        for (var face = 0; face < Cubemap.FaceCount; face++)
        {
            var (r, g, b, a) = FaceColor(face).ToBytes();
            // Each face is one solid colour, so its first RGBA pixel stands for the whole face.
            Assert.Equal([r, g, b, a], sky.FacePixels((CubemapFace)face)[..4]);
        }
        Assert.Contains(bundle.GetAllAssetNames(), name => name.EndsWith("/sky/sky.cubemap", StringComparison.Ordinal));
        // The face images end up inside the cube, so they must not also appear as assets of their
        // own.
        Assert.DoesNotContain(bundle.GetAllAssetNames(), name => name.Contains("/sky/", StringComparison.Ordinal) && name.EndsWith(".png", StringComparison.Ordinal));
        Assert.Same(sky, bundle.LoadAsset<Material>("skybox.mat")!.GetCubemap("_Cube"));
    }

    public static TheoryData<string, string, string> BadCubemaps => new()
    {
        { "five faces", """{ "faces": ["px.png", "nx.png", "py.png", "ny.png", "pz.png"] }""", "a cubemap needs \"faces\": the file names of its 6 faces" },
        { "a missing face", """{ "faces": ["px.png", "nx.png", "py.png", "ny.png", "pz.png", "gone.png"] }""", "its face assets/ui/common/sky/gone.png does not exist" },
        { "faces of two sizes", """{ "faces": ["px.png", "nx.png", "py.png", "ny.png", "pz.png", "small.png"] }""",
            "its faces must be squares of one size, 4x4 as the first is, but ui/common/sky/small.png is 2x2" },
    };

    [Theory]
    [MemberData(nameof(BadCubemaps))]
    public void A_bad_cubemap_source_fails_the_build_saying_what_is_wrong(string problem, string source, string message)
    {
        // Only the first five faces are written, so nz.png and gone.png are absent; small.png
        // exists for the size case alone.
        foreach (var file in faceFiles[..5]) fixture.WritePng($"assets/ui/common/sky/{file}", 4, 4, new Color(1, 1, 1));
        fixture.WritePng("assets/ui/common/sky/small.png", 2, 2, new Color(1, 1, 1));
        fixture.WriteSource("assets/ui/common/sky/sky.cubemap", source);

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        Assert.True(failure.Problems.Any(line => line.Contains("assets/ui/common/sky/sky.cubemap: " + message)), $"{problem}: {failure.Message}");
    }

    /// <summary>
    /// Red rises by a fifth per face, so no two faces share a colour and a swap shows: face 0 is
    /// (0, 1, 0), face 1 is (0.2, 0.8, 1), face 5 is (1, 0, 1).
    /// </summary>
    private static Color FaceColor(int face) => new(face / 5f, 1 - face / 5f, face % 2, 1);
}
