using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.UI.Widgets.Graphics;

/// <summary>
/// Keeps a world-space UI element turned towards <see cref="camTransform"/> as it was at start and,
/// with <see cref="adjustScale"/>, holds its apparent size between <see cref="minScale"/> and
/// <see cref="maxScale"/> times its size at start while the camera moves nearer or further.
/// </summary>
[StoredType("UIBillboard")]
public sealed class UIBillboard : Behaviour
{
    private const float ScaleChangeSquared = 1e-10f;

    private Vector3 _originalScale;
    private float _originalDistance;
    private bool started;

    [Stored("camTransform")]
    public Transform? camTransform { get; set; }

    [Stored("adjustScale")]
    public bool adjustScale { get; set; }

    [Stored("minScale")]
    public float minScale { get; set; } = 0.5f;

    [Stored("maxScale")]
    public float maxScale { get; set; } = 2f;

    public Quaternion originalRotation { get; private set; } = Quaternion.Identity;

    protected override void Start()
    {
        if (camTransform is null) return;
        originalRotation = Quaternion.Inverse(camTransform.Rotation) * Transform.Rotation;
        _originalScale = Transform.LocalScale;
        _originalDistance = Depth(camTransform);
        started = true;
    }

    protected override void LateUpdate()
    {
        if (camTransform is null || !IsAlive(camTransform) || !started) return;
        Transform.Rotation = camTransform.Rotation * originalRotation;
        var depth = Depth(camTransform);
        // At or behind the camera there is no apparent size to hold.
        if (!adjustScale || depth <= 0) return;
        var target = _originalScale * Factor(_originalDistance / depth);
        if (Vector3.DistanceSquared(target, Transform.LocalScale) >= ScaleChangeSquared) Transform.LocalScale = target;
    }

    // How far the apparent size must be corrected to stay within the bounds.
    private float Factor(float ratio)
    {
        if (ratio < minScale) return minScale / ratio;
        if (ratio > maxScale) return maxScale / ratio;
        return 1f;
    }

    private float Depth(Transform camera) => Vector3.Dot(camera.Forward, Transform.Position - camera.Position);
}
