using System.Numerics;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.Animation;

/// <summary>
/// A clip bound to one animated object: every curve resolved once to the value it writes below
/// that object. Curves on paths that do not exist, or on properties the object there lacks, are
/// skipped (with one warning each when the clip is bound).
/// </summary>
public sealed class ClipSampler
{
    private readonly (AnimationCurve Curve, Action<float> Write)[] writers;
    private readonly (SpriteKey[] Keys, Image Image)[] sprites;

    public ClipSampler(AnimationClip clip, SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(root);
        Clip = clip;
        writers = [.. clip.Curves.Select(binding => (binding.Curve, Write: Resolve(binding, root, clip))).Where(pair => pair.Write is not null).Select(pair => (pair.Curve, pair.Write!))];
        sprites = [.. clip.SpriteCurves.Select(binding => (Keys: binding.Keys.ToArray(), Image: Find(root, binding.Path, clip)?.GetComponent<Image>())).Where(pair => pair.Image is not null).Select(pair => (pair.Keys, pair.Image!))];
    }

    public AnimationClip Clip { get; }

    /// <summary>Writes every curve's value at <paramref name="time"/> seconds into the clip.</summary>
    public void Sample(float time)
    {
        foreach (var (curve, write) in writers) write(curve.Evaluate(time));
        foreach (var (keys, image) in sprites)
        {
            if (!EngineObject.IsAlive(image)) continue;
            var index = 0;
            while (index + 1 < keys.Length && keys[index + 1].Time <= time) index++;
            image.Sprite = keys[index].Sprite;
        }
    }

    private static SceneObject? Find(SceneObject root, string path, AnimationClip clip)
    {
        var found = path.Length == 0 ? root.Transform : root.Transform.Find(path);
        if (found is null) EngineLog.Warning($"Clip {clip.Name}: {root.Name} has no object at \"{path}\"; its curves there are skipped", root);
        return found?.SceneObject;
    }

    private static Action<float>? Resolve(AnimationCurveBinding binding, SceneObject root, AnimationClip clip)
    {
        if (Find(root, binding.Path, clip) is not { } target) return null;
        var write = Writer(target, binding.Property);
        if (write is null) EngineLog.Warning($"Clip {clip.Name}: \"{binding.Property}\" is not a property it can drive on {target.Name}", root);
        return write;
    }

    private static Action<float>? Writer(SceneObject target, string property)
    {
        var transform = target.Transform;
        var dot = property.IndexOf('.');
        var (name, part) = dot < 0 ? (property, "") : (property[..dot], property[(dot + 1)..]);
        var axis = part switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        return (name, axis) switch
        {
            ("localPosition", >= 0 and < 3) => v => transform.LocalPosition = With(transform.LocalPosition, axis, v),
            ("localScale", >= 0 and < 3) => v => transform.LocalScale = With(transform.LocalScale, axis, v),
            ("localEulerAngles", >= 0 and < 3) => v => transform.LocalEulerAngles = With(transform.LocalEulerAngles, axis, v),
            ("anchoredPosition", >= 0 and < 2) when target.RectTransform is { } rect => v => rect.AnchoredPosition3D = With(rect.AnchoredPosition3D, axis, v),
            ("sizeDelta", >= 0 and < 2) when target.RectTransform is { } rect => v => rect.SizeDelta = With(rect.SizeDelta, axis, v),
            ("color", >= 0) when target.GetComponent<Graphic>() is { } graphic => v => graphic.Color = With(graphic.Color, axis, v),
            ("alpha", -1) when target.GetComponent<CanvasGroup>() is { } group => v => group.Alpha = v,
            ("alpha", -1) when target.GetComponent<Graphic>() is { } graphic => v => graphic.Color = graphic.Color.WithAlpha(v),
            ("active", -1) => v => target.SetActive(v > 0.5f),
            _ => null,
        };
    }

    private static Vector3 With(Vector3 vector, int axis, float value)
    {
        vector[axis] = value;
        return vector;
    }

    private static Vector2 With(Vector2 vector, int axis, float value)
    {
        vector[axis] = value;
        return vector;
    }

    private static Color With(Color color, int axis, float value) => axis switch
    {
        0 => color with { R = value },
        1 => color with { G = value },
        2 => color with { B = value },
        _ => color with { A = value },
    };
}
