using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Hosting;
using Gantry.Engine.UI;
using Gantry.Engine.UI.TextMesh;

namespace Gantry.Bench.UI;

/// <summary>
/// Laying out and meshing a rich text of about 2 000 shown characters in Latin, Chinese, Japanese
/// and Korean with colour runs and links, wrapped in a 1 200-unit rect, once its glyphs are cached:
/// through one face, and through a text-mesh chain whose Latin face falls back to the CJK face.
/// </summary>
[MemoryDiagnoser]
public class RichTextBenchmarks
{
    private const string Phrase = "Hello 世界, こんにちは <color=#ff4040>안녕하세요</color> <link=more>more</link>! ";

    private HeadlessHost host = null!;
    private string text = null!;
    private TextGenerator generator = null!;
    private TextGenerationSettings singleFace = null!;
    private TextGenerationSettings chain = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var builder = new StringBuilder();
        while (RichText.Parse(builder.ToString(), RichTextTags.TextMesh).Text.Length < 2000) builder.Append(Phrase);
        text = builder.ToString();
        var latin = TextMeshFontAsset.Load("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
        latin.FallbackFontAssetTable.Add(new TextMeshFontAsset(FontFace.Default));
        singleFace = new TextGenerationSettings(FontFace.Default, 24, Color.White, new Vector2(1200, 4000));
        chain = singleFace with { Font = latin.Face, Chain = latin, Tags = RichTextTags.TextMesh };
        generator = new TextGenerator();
        generator.Populate(text, singleFace);
        generator.Populate(text, chain);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int OneFace() => Fill(singleFace);

    [Benchmark]
    public int FallbackChain() => Fill(chain);

    private int Fill(TextGenerationSettings settings)
    {
        generator.Invalidate();
        generator.Populate(text, settings);
        return generator.Verts.Count;
    }
}
