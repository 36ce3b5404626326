/*
 * Supplies the types and the asset source that serialization tests read, write and instantiate.
 * TestTypes.Ensure registers them under the names used in the JSON, such as "TestStep" for Step,
 * and has to run before such JSON is read. DictionaryResolver stands between asset paths and
 * loaded objects in both directions: Load for reading, PathOf for writing.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Tests.Serialization;

/// <summary>
/// The values leave a gap, so a reader that took 7 for a position in the list, or 1 for Angry,
/// would be noticed.
/// </summary>
public enum Mood
{
    Calm = 0,
    Angry = 7,
}

public sealed class Step
{
    public string label = "";
    public float delay;
}

public sealed class Sprite : EngineObject;

public sealed class Palette : DataAsset
{
    public List<Color> colours = [];
    public string title = "";
}

/// <summary>A component with one field of every stored kind.</summary>
public sealed class Widget : Behaviour
{
    public int count;
    public float duration = 1f;
    public bool flag;
    public string? text;
    public Vector3 offset;
    public Color tint = Color.White;
    public Mood mood;
    public List<Step> steps = [];
    public int[] numbers = [];
    public SceneObject? target;
    public Widget? partner;
    public Transform? anchor;
    public Sprite? icon;
    public List<SceneObject?> links = [];
    public IFriend? friend;
    /// <summary>
    /// This field and the next are left out of the registration, so no template can set them; they
    /// hold only what Awake saw.
    /// </summary>
    public int awakeCount;
    public bool partnerSetAtAwake;

    protected override void Awake()
    {
        awakeCount++;
        partnerSetAtAwake = partner is not null;
    }
}

public interface IFriend;

public sealed class Marker : Behaviour, IFriend;

internal static class TestTypes
{
    /// <summary>
    /// Lazy runs Register once even when test classes on several threads ask at the same time; the
    /// others wait until it is done. The bool is there only because Lazy needs a value.
    /// </summary>
    private static readonly Lazy<bool> registered = new(Register);

    public static void Ensure() => _ = registered.Value;

    private static bool Register()
    {
        TypeRegistry.Record<Step>("TestStep")
            .Field("label", s => s.label, (s, v) => s.label = v)
            .Field("delay", s => s.delay, (s, v) => s.delay = v);
        TypeRegistry.Component<Widget>("TestWidget")
            .Field("count", w => w.count, (w, v) => w.count = v)
            .Field("duration", w => w.duration, (w, v) => w.duration = v)
            .Field("flag", w => w.flag, (w, v) => w.flag = v)
            .Field("text", w => w.text, (w, v) => w.text = v)
            .Field("offset", w => w.offset, (w, v) => w.offset = v)
            .Field("tint", w => w.tint, (w, v) => w.tint = v)
            .Field("mood", w => w.mood, (w, v) => w.mood = v)
            .Field("steps", w => w.steps, (w, v) => w.steps = v)
            .Field("numbers", w => w.numbers, (w, v) => w.numbers = v)
            .Field("target", w => w.target, (w, v) => w.target = v)
            .Field("partner", w => w.partner, (w, v) => w.partner = v)
            .Field("anchor", w => w.anchor, (w, v) => w.anchor = v)
            .Field("icon", w => w.icon, (w, v) => w.icon = v)
            .Field("links", w => w.links, (w, v) => w.links = v)
            .Field("friend", w => w.friend, (w, v) => w.friend = v);
        // Marker stores no fields, but a template can name it only once it is registered.
        TypeRegistry.Component<Marker>("TestMarker");
        TypeRegistry.DataAsset<Palette>("TestPalette")
            .Field("colours", p => p.colours, (p, v) => p.colours = v)
            .Field("title", p => p.title, (p, v) => p.title = v);
        return true;
    }
}

/// <summary>Assets by path from a dictionary, as the asset layer will serve them.</summary>
internal sealed class DictionaryResolver(Dictionary<string, EngineObject> assets) : IAssetResolver
{
    /// <summary>
    /// Gives null for an unknown path and also for an asset of another type than the field asks
    /// for.
    /// </summary>
    public EngineObject? Load(string path, Type assetType) =>
        assets.TryGetValue(path, out var asset) && assetType.IsInstanceOfType(asset) ? asset : null;

    /// <summary>
    /// For an asset that is not in the dictionary, FirstOrDefault returns an empty pair whose Key
    /// is null, so the result is null and not an exception.
    /// </summary>
    public string? PathOf(EngineObject asset) => assets.FirstOrDefault(pair => pair.Value == asset).Key;
}
