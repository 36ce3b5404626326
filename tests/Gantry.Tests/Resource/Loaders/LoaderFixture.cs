using Gantry.Engine.App;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Types;
using Gantry.Resource;
using Gantry.Resource.Loaders;
using Gantry.Runtime;
using Gantry.Tools.Build;

namespace Gantry.Tests.Resource.Loaders;

/// <summary>A component with an asset field, so a template that uses it depends on the bundle of that asset.</summary>
public sealed class LoaderTestIcon : Behaviour
{
    public Sprite? icon;
    public int awakeCount;

    protected override void Awake() => awakeCount++;
}

/// <summary>
/// A small game built by the content builder into packaged storage and booted headless: the index
/// linked to the packaged list, the manifest and bundle map loaded. Sources can be changed before
/// the build. Its bundles:
/// ui/common.k (bg.png with a sprite, icons atlas, open.anim, a 512 x 256 texture),
/// ui/windows.k (a.prefab and b.prefab, which use bg.png, and a_eng.prefab), ui/main.prefab.k,
/// shaders/glow.shader.k, materials/glow.asset.k, maps/battle_01.scene.k, models/*.prefab.k.
/// </summary>
public sealed class LoaderFixture : IDisposable
{
    private static readonly Lazy<bool> typesRegistered = new(() =>
    {
        TypeRegistry.Component<LoaderTestIcon>("LoaderTestIcon").Field("icon", c => c.icon, (c, v) => c.icon = v);
        return true;
    });

    public LoaderFixture(Action<LoaderFixture>? changeSources = null, float frameDelta = 0.1f)
    {
        _ = typesRegistered.Value;
        Root = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));
        WriteSources();
        changeSources?.Invoke(this);
        ContentBuilder.Build(Source, Package);
        Host = new HeadlessHost(new AppOptions { DocumentsFolder = Path.Combine(Root, "documents"), PackageFolder = Package }, frameDelta);
        ResModule.Init();
        var index = ResProviderManager.Instance!;
        var packaged = PatchInfo.Parse(File.ReadAllBytes(Path.Combine(Package, "bundles", "android", ContentBuilder.PackagedFileList)))!;
        index.InitWithPatchInfo(ProviderType.App, packaged);
        index.LinkAll(packaged);
        AssetBundleManager.Instance!.LoadManifest();
    }

    public string Root { get; }

    public string Source => Path.Combine(Root, "source");

    public string Package => Path.Combine(Root, "package");

    public HeadlessHost Host { get; }

    public LoaderFactory Factory => LoaderFactory.Instance!;

    public Transform LoaderRoot => RootNodeManager.Instance!.GetNode(NodeType.Loader)!;

    public void Write(string relativePath, string content) => Write(relativePath, System.Text.Encoding.UTF8.GetBytes(content));

    public void Write(string relativePath, byte[] content)
    {
        var path = Path.Combine(Source, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    /// <summary>Writes a platform manifest with these direct dependencies over the built one and loads it.</summary>
    public void ReplaceManifest(IReadOnlyDictionary<string, IReadOnlyCollection<string>> dependencies)
    {
        var writer = new BundleWriter("android");
        writer.Add(BundleFormat.ManifestAssetName.ToLowerInvariant(), AssetKind.Manifest, System.Text.Encoding.UTF8.GetBytes(AssetBundleManifest.FromDirectDependencies(dependencies).ToJson()));
        writer.Write(Path.Combine(Package, "bundles", "android", "android"));
        AssetBundleManager.Instance!.LoadManifest(isForce: true);
    }

    /// <summary>Adds an entry to the built bundle map and reloads it.</summary>
    public void MapAsset(string asset, string bundle)
    {
        var file = Path.Combine(Package, "bundles", "android", ResConfig.BundlePackInfo);
        var map = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
        map[asset] = bundle;
        File.WriteAllText(file, map.ToString());
        AssetBundleManager.Instance!.LoadManifest(isForce: true);
    }

    /// <summary>Steps past the collector's 3-second interval, to its next pass.</summary>
    public void StepToNextCollection() => StepSeconds(3.2f);

    public void Delete(string relativePath) => File.Delete(Path.Combine(Source, relativePath));

    /// <summary>
    /// Steps frames until the condition holds, giving worker threads time between frames: an
    /// asynchronous read runs on the thread pool, which parallel tests keep busy. False after 20 s.
    /// </summary>
    public bool StepUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return false;
            Thread.Sleep(1);
            Host.Step();
        }
        return true;
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds) => Host.Step((int)MathF.Ceiling(seconds / Host.FrameDelta - 0.001f));

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A bundle still open after a failed test; the system cleans the temp folder.
        }
    }

    private void WriteSources()
    {
        Write("build.json", """
            { "languages": ["chs", "eng"],
              "bundles": [ { "name": "ui/common.k", "include": ["ui/common/"] }, { "name": "ui/windows.k", "include": ["ui/windows/"] } ] }
            """);
        Write("assets/ui/common/bg.png", TestPng.Solid(8, 4));
        Write("assets/ui/common/bg.png.import", """{ "sprite": { "border": [0, 0, 0, 0] } }""");
        Write("assets/ui/common/big.png", TestPng.Solid(512, 256));
        Write("assets/ui/common/sheet.png", TestPng.Solid(8, 4));
        Write("assets/ui/common/icons.spriteatlas", """
            { "texture": "sheet.png", "sprites": [ { "name": "a", "rect": [0, 0, 2, 2] }, { "name": "b", "rect": [2, 0, 2, 2] }, { "name": "a", "rect": [4, 0, 4, 4] } ] }
            """);
        Write("assets/ui/common/open.anim", """{ "length": 0.5, "curves": [ { "property": "alpha", "keys": [[0, 0], [0.5, 1]] } ] }""");
        Write("assets/ui/windows/a.prefab", Window("A"));
        Write("assets/ui/windows/a_eng.prefab", Window("A_eng"));
        Write("assets/ui/windows/b.prefab", Window("B"));
        Write("assets/ui/main.prefab", """{ "root": { "name": "Main", "children": [ { "name": "Body" } ] } }""");
        Write("assets/models/male.prefab", """{ "root": { "name": "Male" } }""");
        Write("assets/models/female.prefab", """{ "root": { "name": "Female" } }""");
        Write("assets/models/holder.prefab", """
            { "root": { "name": "Holder", "components": [ { "type": "GenderModelLoad", "fields": { "pathMale": "models/male", "pathFemale": "models/female" } } ] } }
            """);
        Write("assets/models/mirror.prefab", """
            { "root": { "name": "Mirror", "components": [ { "type": "GenderModelLoad", "fields": { "pathMale": "models/mirror", "pathFemale": "models/mirror" } } ] } }
            """);
        Write("assets/shaders/glow.shader", """
            { "name": "Custom/Glow",
              "properties": [ { "name": "_Color", "type": "color" }, { "name": "_Power", "type": "range" }, { "name": "_Offset", "type": "vector" }, { "name": "_MainTex", "type": "texture" } ],
              "vertex": "void main() {}", "fragment": "void main() {}" }
            """);
        Write("assets/materials/glow.asset", MaterialRecord("shaders/glow.shader.k", "Custom/Glow", """
            { "Type": 0, "PropName": "_MainTex", "PropValue": "ui/common/bg.png|2|2|0.5|0" },
            { "Type": 0, "PropName": "_Plain", "PropValue": "ui/common/big.png" },
            { "Type": 1, "PropName": "_Color", "PropValue": "RGBA(1.000, 0.500, 0.000, 1.000)" },
            { "Type": 1, "PropName": "_Undeclared", "PropValue": "RGBA(1, 1, 1, 1)" },
            { "Type": 2, "PropName": "_Power", "PropValue": " 2.5 " },
            { "Type": 3, "PropName": "_Offset", "PropValue": "(1, 2, 3, 4)" },
            { "Type": 4, "PropName": "_Target", "PropValue": "anything" }
            """));
        Write("assets/maps/battle_01.scene", """
            { "root": { "name": "Battle_01", "children": [
                { "name": "Board", "components": [ { "type": "LoaderTestIcon" } ] },
                { "name": "Gizmo", "tag": "EditorOnly" } ] } }
            """);
        Write("raw/config/res_engmap", """{ "ui/windows/a.prefab": "ui/windows/a_eng.prefab" }""");
        Write("raw/config/readme.txt", "hello");
    }

    public static string MaterialRecord(string shaderPath, string shaderName, string props) => $$"""
        { "type": "SerializeMaterial", "fields": { "MaterialName": "Glow", "ShaderName": "{{shaderName}}", "ShaderPath": "{{shaderPath}}", "Props": [ {{props}} ] } }
        """;

    private static string Window(string name) => $$"""
        { "root": { "name": "{{name}}", "components": [ { "type": "LoaderTestIcon", "fields": { "icon": { "asset": "ui/common/bg.png" } } } ], "children": [ { "name": "Title" } ] } }
        """;
}
