/*
 * Checks that an oversized source image stops the build, whichever way the image is used, and that
 * no package folder is left behind. Each row of OversizedImages gives the file to write, its size
 * and the start of the expected problem; the theory sets up a cubemap, writes a PNG with only a
 * large header and builds.
 */
using Gantry.Engine.Core;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class SourceImageSizeTests : IDisposable
{
    private const string Faces = """{ "faces": ["px.png", "nx.png", "py.png", "ny.png", "pz.png", "nz.png"] }""";

    private readonly BuiltFixture fixture = new(build: false);

    public void Dispose() => fixture.Dispose();

    public static TheoryData<string, string, int, int, string> OversizedImages => new()
    {
        { "texture", "assets/ui/common/huge.png", 16000, 16000, "assets/ui/common/huge.png: it is 16000 x 16000 pixels" },
        { "texture one pixel past the limit", "assets/ui/common/huge.png", 8193, 8192, "assets/ui/common/huge.png: it is 8193 x 8192 pixels" },
        { "image in an atlas folder", "assets/ui/common/set.atlas/huge.png", 16000, 16000, "assets/ui/common/set.atlas/: huge.png is 16000 x 16000 pixels" },
        { "atlas sheet", "assets/ui/common/icons.png", 16000, 16000, "assets/ui/common/icons.spriteatlas: its sheet assets/ui/common/icons.png is 16000 x 16000 pixels" },
        { "cubemap face", "assets/ui/common/sky/nz.png", 16000, 16000, "assets/ui/common/sky/sky.cubemap: its face assets/ui/common/sky/nz.png is 16000 x 16000 pixels" },
    };

    [Theory]
    [MemberData(nameof(OversizedImages))]
    public void An_image_of_more_pixels_than_the_limit_fails_the_build_from_its_header_naming_the_file(string place, string path, int width, int height, string message)
    {
        // Small valid faces let the cubemap fail only for its size. They must be written before
        // the oversized file, which replaces nz.png in the cubemap row.
        foreach (var face in new[] { "px", "nx", "py", "ny", "pz", "nz" }) fixture.WritePng($"assets/ui/common/sky/{face}.png", 2, 2, new Color(1, 1, 1));
        fixture.WriteSource("assets/ui/common/sky/sky.cubemap", Faces);
        fixture.WritePngHeader(path, width, height);

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        // The row's text plus the limit must equal a whole problem line; other problems may stand
        // beside it.
        Assert.True(failure.Problems.Any(line => line == $"{message}, more than the {SourceImage.MaxPixels} (8192 x 8192) a source image may have"), $"{place}: {failure.Message}");
        Assert.False(Directory.Exists(fixture.Package));
    }
}
