using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.UI.Widgets.Anim;

namespace Gantry.Tests.UI.Widgets.Anim;

/// <summary>
/// A headless engine stepped in tenths of a second, a Lua state for finish callbacks, and the clip
/// assets the player templates name: "grow" (1 s, the panel's x scale 1 to 2, a cue at 0.5),
/// "shrink" (1 s, 2 to 1), "spin" (a 1 s loop with a cue at 0.5), "slide" (1 s animator clip, the
/// panel's x position 0 to 10), the sprite "star" and the config "press" (scale to 0.5 in 0.2 s).
/// </summary>
public sealed class AniFixture : IDisposable
{
    public const float Frame = 0.1f;

    private readonly Dictionary<string, EngineObject> assets = [];

    public AniFixture()
    {
        FrameworkTypes.Register();
        Host = new HeadlessHost(Frame);
        Log = EngineLog.Capture();
        Lua = new LuaState();
        Lua.DoString("calls = {} function note(name) return function() calls[#calls + 1] = name end end", "=fixture");
        assets["ui/anim/grow.anim"] = Clip("grow", "localScale.x", 1, 2, ClipWrapMode.Once);
        assets["ui/anim/shrink.anim"] = Clip("shrink", "localScale.x", 2, 1, ClipWrapMode.Once);
        assets["ui/anim/spin.anim"] = Clip("spin", "localScale.y", 0, 1, ClipWrapMode.Loop);
        assets["ui/anim/slide.anim"] = Clip("slide", "localPosition.x", 0, 10, ClipWrapMode.Once, legacy: false);
        assets["ui/anim/star.png"] = new Sprite(new Texture(2, 2), new Rect(0, 0, 2, 2), name: "star");
        assets["ui/anim/press.asset"] = DataAssetReader.Read("""
            { "type": "Scale3DTweenConfigAsset", "fields": { "tweenConfig": { "m_path": "Panel", "m_duration": 0.2, "m_to": [0.5, 0.5, 1] } } }
            """, "ui/anim/press.asset");
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public LuaState Lua { get; }

    public IEnumerable<string> Errors => Log.Errors.Select(entry => entry.Message);

    /// <summary>The names the Lua callbacks made with <c>note(name)</c> were called with, in order.</summary>
    public string Calls => (string)Lua.DoString("return table.concat(calls, ' ')", "=calls")[0]!;

    public LuaFunction Note(string name) => (LuaFunction)Lua.DoString($"return note('{name}')", "=note")[0]!;

    public T Asset<T>(string path) where T : EngineObject => (T)assets[path];

    public void AddAsset(string path, EngineObject asset) => assets[path] = asset;

    /// <summary>
    /// An object "Player" with a "Panel" child, an image, the listed components and a player holding
    /// <paramref name="records"/> (JSON objects of clip records); active unless said otherwise.
    /// </summary>
    public UIAni2 Player(string records, string playerFields = "", string components = "", bool active = true)
    {
        var template = TemplateReader.Read($$"""
            { "root": { "name": "Player", "active": {{(active ? "true" : "false")}}, "transform": { "rect": true },
              "components": [ { "type": "Image" }, {{components}} { "type": "UIAni2", "fields": { {{playerFields}} "mList": [ {{records}} ] } } ],
              "children": [ { "name": "Panel", "transform": { "rect": true }, "components": [ { "type": "Image" } ] } ] } }
            """, "ui/test/player.prefab", new Resolver(assets));
        return Instantiator.Instantiate(template).GetComponent<UIAni2>()!;
    }

    public void Dispose()
    {
        Lua.Dispose();
        Log.Dispose();
        Host.Dispose();
    }

    private static AnimationClip Clip(string name, string property, float from, float to, ClipWrapMode wrap, bool legacy = true) =>
        new(1f, 30f, wrap, [new AnimationCurveBinding("Panel", property, new AnimationCurve([new CurveKey(0, from), new CurveKey(1, to)]))],
            events: [new AnimationEvent(0.5f, "OnAnimateCue", name)], name: name, legacy: legacy);

    private sealed class Resolver(Dictionary<string, EngineObject> assets) : IAssetResolver
    {
        public EngineObject? Load(string path, Type assetType) => assets.TryGetValue(path, out var asset) && assetType.IsInstanceOfType(asset) ? asset : null;

        public string? PathOf(EngineObject asset) => assets.FirstOrDefault(pair => pair.Value == asset).Key;
    }
}
