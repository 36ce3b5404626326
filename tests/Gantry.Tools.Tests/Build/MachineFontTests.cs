/*
 * Builds two font assets from one machine font whose file name is spelled in two letter cases,
 * then checks the package's map and manifest. The test writes no font file itself, so the machine
 * must have DejaVuSans.ttf.
 */
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Hosting;
using Gantry.Engine.Serialization;
using Gantry.Tools.Build;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Tests.Build;

public sealed class MachineFontTests
{
    [Fact]
    public void Font_assets_are_made_from_the_machines_font_files_each_file_stored_once()
    {
        EngineStoredTypes.Register();
        using var fixture = new BuiltFixture(build: false);
        fixture.WriteSource("build.json", """
            { "fonts": [
                { "asset": "ui/fonts/regular/universalregular.asset", "file": "DejaVuSans.ttf" },
                { "asset": "ui/fonts/regular/latin.asset", "file": "dejavusans.ttf", "face": 0 } ] }
            """);

        ContentBuilder.Build(fixture.Source, fixture.Package);

        var map = JObject.Parse(File.ReadAllText(Path.Combine(fixture.Packaged, "bundle_pack_info")));
        // Both spellings lead to one lower-case entry, which is how the shared file is stored
        // once.
        Assert.Equal("ui/fonts/files/dejavusans.ttf.k", map.Value<string>("ui/fonts/files/dejavusans.ttf"));
        Assert.Equal("ui/fonts/regular/latin.asset.k", map.Value<string>("ui/fonts/regular/latin.asset"));
        using var host = new HeadlessHost();
        var manifest = AssetBundle.LoadFromFile(Path.Combine(fixture.Packaged, "android"))!.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        // The font asset's bundle holds a dependency on the file's bundle instead of its own copy.
        Assert.Equal(["ui/fonts/files/dejavusans.ttf.k"], manifest.GetDirectDependencies("ui/fonts/regular/universalregular.asset.k"));
    }
}
