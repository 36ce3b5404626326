/*
 * Turns the property name of a clip curve into delegates that read and write the live value on a
 * scene object. Resolve splits the name, matches it against the object and its components, and
 * returns a key, a slot and a factory, so nothing is built until the caller invokes Create. Scalar
 * wraps a single float, while LocalRotation moves four at once. Setters for one axis fetch the
 * current vector or colour first and put it back whole, which preserves the other axes.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;

namespace Gantry.Engine.Animation;

/// <summary>
/// A property of an object that clip curves drive, read and written as <see cref="Width"/> numbers
/// together (a rotation is four, written at once so it stays a rotation; most are one).
/// </summary>
internal sealed class AnimatedProperty(int width, Action<float[], int> read, Action<float[], int> write)
{
    public int Width { get; } = width;

    /// <summary>True for a rotation, whose blends go the short way round and are normalised.</summary>
    public bool IsRotation { get; init; }

    /// <summary>
    /// The array needs room for Width numbers starting at offset; the same holds for Write.
    /// </summary>
    public void Read(float[] values, int offset) => read(values, offset);

    public void Write(float[] values, int offset) => write(values, offset);

    /// <summary>The property a curve's name drives on <paramref name="target"/> and the curve's slot in it; null when the object lacks it.</summary>
    public static (string Key, int Slot, Func<AnimatedProperty> Create)? Resolve(SceneObject target, string property)
    {
        var transform = target.Transform;
        var dot = property.IndexOf('.');
        // Splits at the first dot only: "localPosition.x" gives "localPosition" and "x", and
        // "active" gives "active" and an empty part. A later dot stays in the part.
        var (name, part) = dot < 0 ? (property, "") : (property[..dot], property[(dot + 1)..]);
        // Position and colour letters share the same indices; -1 stands for a missing or
        // unrecognised part, which is what the "alpha" and "active" cases match.
        var axis = part switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        // Handled before the axis is used, because here the part is a shader property name, even
        // if it happens to be "x" or "a".
        if (name == "material" && part.Length > 0) return MaterialFloat(target, part);
        // The key omits the axis, so the four rotation curves share one key and differ by slot:
        // "localRotation.z" is slot 2. The other properties use slot 0 under their full name.
        if (name == "localRotation" && axis >= 0) return ("localRotation", axis, () => LocalRotation(transform));
        Func<float>? get = null;
        Action<float>? set = null;
        switch (name, axis)
        {
            case ("localPosition", >= 0 and < 3):
                (get, set) = (() => transform.LocalPosition[axis], v => transform.LocalPosition = With(transform.LocalPosition, axis, v));
                break;
            case ("localScale", >= 0 and < 3):
                (get, set) = (() => transform.LocalScale[axis], v => transform.LocalScale = With(transform.LocalScale, axis, v));
                break;
            case ("localEulerAngles", >= 0 and < 3):
                (get, set) = (() => transform.LocalEulerAngles[axis], v => transform.LocalEulerAngles = With(transform.LocalEulerAngles, axis, v));
                break;
            // Going through the 3D position keeps the z value, although only x and y can be driven
            // here.
            case ("anchoredPosition", >= 0 and < 2) when target.RectTransform is { } rect:
                (get, set) = (() => rect.AnchoredPosition3D[axis], v => rect.AnchoredPosition3D = With(rect.AnchoredPosition3D, axis, v));
                break;
            case ("sizeDelta", >= 0 and < 2) when target.RectTransform is { } rect:
                (get, set) = (() => rect.SizeDelta[axis], v => rect.SizeDelta = With(rect.SizeDelta, axis, v));
                break;
            case ("color", >= 0) when target.GetComponent<Graphic>() is { } graphic:
                (get, set) = (() => Channel(graphic.Color, axis), v => graphic.Color = With(graphic.Color, axis, v));
                break;
            // Tested before the graphic, so on an object with both components "alpha" fades the
            // group and leaves the graphic's colour alone.
            case ("alpha", -1) when target.GetComponent<CanvasGroup>() is { } group:
                (get, set) = (() => group.Alpha, v => group.Alpha = v);
                break;
            case ("alpha", -1) when target.GetComponent<Graphic>() is { } graphic:
                (get, set) = (() => graphic.Color.A, v => graphic.Color = graphic.Color.WithAlpha(v));
                break;
            // A curve carries only numbers, so activity is 1 or 0 on reading, and a written value
            // must exceed 0.5 to activate; exactly 0.5 deactivates.
            case ("active", -1):
                (get, set) = (() => target.ActiveSelf ? 1f : 0f, v => target.SetActive(v > 0.5f));
                break;
        }
        // No case matched: the name is unknown, the axis is out of range, or the needed component
        // is absent.
        if (get is null || set is null) return null;
        return (property, 0, () => Scalar(get, set));
    }

    private static AnimatedProperty Scalar(Func<float> get, Action<float> set) =>
        new(1, (values, offset) => values[offset] = get(), (values, offset) => set(values[offset]));

    private static AnimatedProperty LocalRotation(Transform transform) => new(4,
        (values, offset) =>
        {
            var q = transform.LocalRotation;
            (values[offset], values[offset + 1], values[offset + 2], values[offset + 3]) = (q.X, q.Y, q.Z, q.W);
        },
        (values, offset) =>
        {
            var q = new Quaternion(values[offset], values[offset + 1], values[offset + 2], values[offset + 3]);
            // A zero-length or non-finite quaternion describes no rotation, so the transform keeps
            // its present one; four zeros, for instance, are ignored.
            if (q.LengthSquared() > 0f && float.IsFinite(q.LengthSquared())) transform.LocalRotation = q;
        })
    { IsRotation = true };

    /// <summary>A float of the renderer's materials, set through its property block so the shared material is left alone.</summary>
    private static (string, int, Func<AnimatedProperty>)? MaterialFloat(SceneObject target, string shaderProperty)
    {
        if (target.GetComponent<Rendering.Renderers.Renderer>() is not { } renderer) return null;
        // One block is reused by both delegates, which refill it from the renderer on each call.
        var block = new Rendering.Materials.MaterialPropertyBlock();
        return ("material." + shaderProperty, 0, () => Scalar(
            () =>
            {
                renderer.GetPropertyBlock(block);
                // The renderer's own override wins, then the shared material's value, then 0 when
                // there is no material.
                return block.Values.ContainsKey(shaderProperty) ? block.GetFloat(shaderProperty) : renderer.SharedMaterial?.GetFloat(shaderProperty) ?? 0f;
            },
            v =>
            {
                // Fetching the block before changing it keeps the overrides already set for other
                // shader properties.
                renderer.GetPropertyBlock(block);
                block.SetFloat(shaderProperty, v);
                renderer.SetPropertyBlock(block);
            }));
    }

    private static float Channel(Color color, int axis) => axis switch { 0 => color.R, 1 => color.G, 2 => color.B, _ => color.A };

    /// <summary>
    /// The vector is passed by value, so only this copy changes and the caller has to assign the
    /// result back.
    /// </summary>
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
