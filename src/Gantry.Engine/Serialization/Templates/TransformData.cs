/*
 * Carries an object's local placement between a live Transform and a template. Capture copies the
 * values out of a transform and ApplyTo sets them on one, both choosing the plain or the rect
 * values by the runtime type of the transform. The reader and the writer rely on the property
 * defaults for members that are left out of the JSON, so changing a default changes what stored
 * templates mean.
 */
using System.Numerics;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Serialization.Templates;

/// <summary>The local placement a template gives one object: a plain transform, or a rect transform's anchoring.</summary>
public sealed class TransformData
{
    public bool IsRect { get; set; }
    public Vector3 LocalPosition { get; set; }
    /// <summary>
    /// Set explicitly because a default Quaternion is all zeros, which is not a rotation.
    /// </summary>
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>For a rect: the anchored position, with the local Z as its third value.</summary>
    public Vector3 AnchoredPosition { get; set; }

    /// <summary>
    /// Only the values of the matching kind are copied; those of the other kind keep their
    /// defaults.
    /// </summary>
    internal static TransformData Capture(Transform transform)
    {
        var data = new TransformData { LocalRotation = transform.LocalRotation, LocalScale = transform.LocalScale };
        if (transform is RectTransform rect)
        {
            data.IsRect = true;
            data.AnchorMin = rect.AnchorMin;
            data.AnchorMax = rect.AnchorMax;
            data.Pivot = rect.Pivot;
            data.SizeDelta = rect.SizeDelta;
            data.AnchoredPosition = rect.AnchoredPosition3D;
        }
        else
        {
            data.LocalPosition = transform.LocalPosition;
        }
        return data;
    }

    /// <summary>
    /// The target's type decides here, not IsRect, so the caller must pass a transform of the kind
    /// this data describes.
    /// </summary>
    internal void ApplyTo(Transform transform)
    {
        transform.LocalRotation = LocalRotation;
        transform.LocalScale = LocalScale;
        if (transform is RectTransform rect)
        {
            rect.AnchorMin = AnchorMin;
            rect.AnchorMax = AnchorMax;
            rect.Pivot = Pivot;
            rect.SizeDelta = SizeDelta;
            rect.AnchoredPosition3D = AnchoredPosition;
        }
        else
        {
            transform.LocalPosition = LocalPosition;
        }
    }
}
