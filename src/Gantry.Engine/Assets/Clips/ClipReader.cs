/*
 * Turns a clip's JSON element into an AnimationClip. Read takes the clip's own settings and hands
 * each curve, sprite curve and event to its own method, passing a place text such as "event 2 of
 * ..." that error messages and warnings carry. Malformed data throws InvalidDataException, while a
 * sprite or object the resolver can't find logs a warning and stays null, so the rest of the clip
 * still loads.
 */
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Types;
using System.Text.Json;
using static Gantry.Engine.Assets.StoredJson;

namespace Gantry.Engine.Assets.Clips;

/// <summary>Reads the stored form of an animation clip (see the clip format in the bundle format notes).</summary>
internal static class ClipReader
{
    /// <summary>
    /// Names match by exact case, so "Loop" is refused where "loop" is accepted.
    /// ClipWrapMode.Default has no stored name.
    /// </summary>
    private static readonly Dictionary<string, ClipWrapMode> WrapModes = new(StringComparer.Ordinal)
    {
        ["once"] = ClipWrapMode.Once,
        ["loop"] = ClipWrapMode.Loop,
        ["pingPong"] = ClipWrapMode.PingPong,
        ["clampForever"] = ClipWrapMode.ClampForever,
    };

    public static AnimationClip Read(JsonElement clip, string name, string place, IAssetResolver resolver)
    {
        var length = Number(clip, "length", place);
        // NaN and infinities (which the JSON reader accepts) would leave a player stepping without end.
        if (!float.IsFinite(length) || length < 0f) throw new InvalidDataException($"{place} needs a finite \"length\" of 0 or more");
        // A stored "wrapMode" wins, and "loop" is then not even read. Without it, the flag chooses
        // between Loop and Once.
        var wrapMode = !Has(clip, "wrapMode")
            ? Flag(clip, "loop", place) ? ClipWrapMode.Loop : ClipWrapMode.Once
            : Named(WrapModes, TextValue(clip, "wrapMode", place), "wrapMode", place);
        // ToArray runs the readers here and now, so a bad item throws out of Read and not later,
        // when a player walks the list.
        var curves = Items(clip, "curves", place).Select((item, i) => ReadCurve(item, $"curve {i} of {place}")).ToArray();
        var sprites = Items(clip, "sprites", place).Select((item, i) => ReadSprites(item, $"sprite curve {i} of {place}", resolver)).ToArray();
        var events = Items(clip, "events", place).Select((item, i) => ReadEvent(item, $"event {i} of {place}", resolver)).ToArray();
        // A clip that doesn't say is a legacy one; "legacy" must be stored as false to make it an
        // animator's clip.
        var legacy = !Has(clip, "legacy") || Flag(clip, "legacy", place);
        // Bundles lower-case file names, so a clip played by a mixed-case name carries that name.
        var clipName = Has(clip, "name") ? TextValue(clip, "name", place) : name;
        // The frame rate falls back to 30. Events are passed in stored order because the
        // AnimationClip constructor sorts them by time.
        return new AnimationClip(length, Number(clip, "frameRate", place, 30f), wrapMode, curves, sprites, events, clipName, legacy);
    }

    private static AnimationCurveBinding ReadCurve(JsonElement curve, string place)
    {
        if (curve.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{place} is not an object");
        try
        {
            // The curve data sits in the same object as "path" and "property", which is why
            // CurveJson is told not to insist on curve members alone. An absent path becomes
            // empty, meaning the animated root itself.
            return new AnimationCurveBinding(TextValue(curve, "path", place, ""), TextValue(curve, "property", place), CurveJson.Read(curve, onlyCurveMembers: false)!);
        }
        catch (FormatException e)
        {
            // CurveJson reports bad data as a FormatException without knowing which curve it read,
            // so the place is added and the type matched to the reader's other errors.
            throw new InvalidDataException($"{place}: {e.Message}");
        }
    }

    private static SpriteCurveBinding ReadSprites(JsonElement curve, string place, IAssetResolver resolver)
    {
        if (curve.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{place} is not an object");
        var keys = Items(curve, "keys", place).Select(token =>
        {
            // The pattern checks the key, its sprite reference and the asset path in one go, so a
            // failure in any of them gives the same message.
            if (token.ValueKind != JsonValueKind.Object || Member(token, "sprite") is not { ValueKind: JsonValueKind.Object } reference || TextOrNull(Member(reference, "asset")) is not { } path)
                throw new InvalidDataException($"a key of {place} needs a \"time\" and a \"sprite\" {{\"asset\": path}}");
            var key = token;
            // An asset of another type under this path also ends as null. The key is kept with no
            // sprite, so its time still ends the key before it.
            var sprite = resolver.Load(path, typeof(Sprite)) as Sprite;
            if (sprite is null) EngineLog.Warning($"{place}: sprite {path} is not in a loaded bundle");
            // Keys are sorted here, since the binding takes them as given. The sort is stable, so
            // keys with equal times keep their stored order.
            return new SpriteKey(Number(key, "time", place), sprite);
        }).OrderBy(key => key.Time).ToArray();
        return new SpriteCurveBinding(TextValue(curve, "path", place, ""), keys);
    }

    private static AnimationEvent ReadEvent(JsonElement stored, string place, IAssetResolver resolver)
    {
        if (stored.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{place} is not an object");
        var function = TextValue(stored, "function", place);
        if (function.Length == 0) throw new InvalidDataException($"{place} needs a \"function\" name");
        var whole = Number(stored, "int", place, 0f);
        // The number is read as a float, so 3.0 passes and becomes 3, while 2.5 truncates to 2,
        // differs and is refused. NaN is refused too, as it never equals itself.
        if (whole != MathF.Truncate(whole)) throw new InvalidDataException($"{place}: \"int\" is not a whole number");
        return new AnimationEvent(Number(stored, "time", place), function, TextValue(stored, "string", place, ""), (int)whole,
            Number(stored, "float", place, 0f), ReadObject(stored, place, resolver));
    }

    private static EngineObject? ReadObject(JsonElement stored, string place, IAssetResolver resolver)
    {
        var reference = Member(stored, "object");
        // A missing "object" and an explicit null both mean the event has no object argument.
        if (reference.ValueKind is JsonValueKind.Undefined or JsonValueKind.Null) return null;
        // The reference must have "asset" as its one member, so an extra member is an error and is
        // not silently dropped.
        if (reference.ValueKind != JsonValueKind.Object || reference.EnumerateObject().Count() != 1 || Member(reference, "asset").ValueKind != JsonValueKind.String)
            throw new InvalidDataException($"{place}: \"object\" is not {{\"asset\": path}}");
        var path = Member(reference, "asset").GetString()!;
        var asset = resolver.Load(path, typeof(EngineObject));
        if (asset is null) EngineLog.Warning($"{place}: object {path} is not in a loaded bundle");
        return asset;
    }

    /// <summary>
    /// An unknown name fails with the accepted names listed, taken from the dictionary itself, so a
    /// newly added mode shows up in the message.
    /// </summary>
    private static T Named<T>(Dictionary<string, T> names, string value, string member, string place) =>
        names.TryGetValue(value, out var found) ? found : throw new InvalidDataException($"{place}: \"{member}\" is not one of {string.Join(", ", names.Keys)}");
}
