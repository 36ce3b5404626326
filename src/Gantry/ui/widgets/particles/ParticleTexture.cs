using System.Collections;
using System.Numerics;
using Gantry.Config;
using Gantry.Engine.Effects;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Formats;
using Gantry.Util;

namespace Gantry.UI.Widgets.Particles;

/// <summary>
/// Shows a particle effect inside a UI layout: the effect moves to the "ParticleRT" layer and a
/// camera of <see cref="ParticleTextureManager"/> draws it into a render texture that the raw image
/// on this object shows. Raw images of one pixel size showing systems of the same names share one
/// camera and texture; the first one plays the effect, the others stop theirs.
/// </summary>
[StoredType("ParticleTexture")]
public sealed class ParticleTexture : Behaviour
{
    public const string separator = "|";

    private Routine? pendingRegistration;
    private int _originalLayer;

    /// <summary>The effect shown; this object itself when the template sets none.</summary>
    [Stored("particle")]
    public SceneObject? particle { get; set; }

    public RawImage? image { get; private set; }

    public bool isValid => particle is not null && image is not null;

    /// <summary>The pixel size of the texture this image asks for.</summary>
    public Vector2 textureSize { get; private set; }

    /// <summary>The sharing key: which cameras and textures this image may share.</summary>
    public string particleHash { get; private set; } = "";

    protected override void Awake() => _originalLayer = SceneObject.Layer;

    protected override void OnEnable()
    {
        particle ??= SceneObject;
        image = SceneObject.GetComponent<RawImage>();
        if (isValid) pendingRegistration = StartRoutine(RegisterNextFrame());
    }

    protected override void OnDisable()
    {
        ParticleTextureManager.Instance?.Unregister(this);
        SetLayer(particle, _originalLayer);
        StopRoutine(pendingRegistration);
        pendingRegistration = null;
    }

    // One frame later the layout has sized the rectangle.
    private IEnumerator RegisterNextFrame()
    {
        yield return null;
        pendingRegistration = null;
        textureSize = GetTextureSize();
        particleHash = GetLinkHash();
        SetLayer(particle, GameConfig.ParticleRTLayer);
        var manager = ParticleTextureManager.Instance;
        if (manager is null) yield break;
        manager.Register(this, out var needsOwnParticles);
        foreach (var system in ParticleSystem.AtOrBelow(particle!))
        {
            if (needsOwnParticles) system.Play(withChildren: false);
            else system.Stop(withChildren: false);
        }
    }

    private Vector2 GetTextureSize()
    {
        var size = image!.RectTransform.Rect.Size;
        if (CanvasScaler.Of(SceneObject) is not { } scaler) return size;
        var design = ScreenUtils.GetDesignResolution(scaler.ReferenceResolution.X, scaler.ReferenceResolution.Y, scaler.MatchWidthOrHeight);
        return size * (ScreenUtils.width / design.X);
    }

    private string GetLinkHash()
    {
        if (particle is null) return "";
        var names = ParticleSystem.ActiveAtOrBelow(particle).Select(system => system.Name).Order(StringComparer.Ordinal);
        var key = string.Join(separator, names) + FormattableString.Invariant($"{textureSize.X}{separator}{textureSize.Y}");
        return MD5Utils.CalculateMD5(key)!;
    }

    // Only the active part of the effect changes layer, as the layer monitors expect.
    private static void SetLayer(SceneObject? root, int layer)
    {
        if (root is null || layer < 0) return;
        root.Layer = layer;
        for (var i = 0; i < root.Transform.ChildCount; i++)
        {
            var child = root.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf) SetLayer(child, layer);
        }
    }
}
