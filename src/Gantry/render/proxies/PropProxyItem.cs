/*
 * Stores one render setting as raw vectors whose meaning depends on the item's kind: data1.X is a
 * distance for shadows but a threshold for bloom. Initialising creates the pusher; each update
 * then compares the vectors with the last pushed copies, lets the pusher read them through the
 * accessors and records them. Changing the kind must be followed by the change notification,
 * because the stored kind alone does not swap the pusher.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.PostProcessing;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Render.Proxies;

/// <summary>
/// One render setting of a <see cref="PropProxy"/> as five stored 4-vectors, laid out per kind (the
/// named accessors below), pushed by its kind's pusher when a vector changed since the last push.
/// </summary>
[StoredType("PropProxyItem")]
public sealed class PropProxyItem
{
    // A squared change below this in every vector is not a change.
    private const float Tolerance = 9.9999994e-11f;

    private PropProxy? _container;
    private PropProxyBehaviorBase? _behavior;
    /// <summary>
    /// These start at zero, so an all-zero item is not dirty until a value changes.
    /// </summary>
    private Vector4 _lastData1, _lastData2, _lastData3, _lastData4, _lastData5;

    /// <summary>
    /// Holds back updates but not Commit. Edits made while it is false stay dirty and go out at the
    /// first update after enabling.
    /// </summary>
    [Stored("enable")]
    public bool enable { get; set; }

    [Stored("behaviourType")]
    public PropProxyBehaviourType behaviourType { get; set; }

    /// <summary>The volume of a bloom, volume-fog or vignette item.</summary>
    [Stored("behaviorData")]
    public Component? behaviorData { get; set; }

    [Stored("data1")]
    public Vector4 data1 { get; set; }

    [Stored("data2")]
    public Vector4 data2 { get; set; }

    [Stored("data3")]
    public Vector4 data3 { get; set; }

    [Stored("data4")]
    public Vector4 data4 { get; set; }

    [Stored("data5")]
    public Vector4 data5 { get; set; }

    public PropProxyBehaviorBase? behavior => _behavior;

    public Volume? volume
    {
        // A component that is not a Volume reads as null.
        get => behaviorData as Volume;
        set => behaviorData = value;
    }

    public bool NeedVolume() => behaviourType is PropProxyBehaviourType.Bloom or PropProxyBehaviourType.VolumeFog or PropProxyBehaviourType.Vignette;

    /// <summary>
    /// Only the vectors count: a new volume or kind does not make the item dirty, so it needs a
    /// Commit to be pushed at once.
    /// </summary>
    public bool isDirty =>
        Changed(data1, _lastData1) || Changed(data2, _lastData2) || Changed(data3, _lastData3) || Changed(data4, _lastData4) || Changed(data5, _lastData5);

    public float shadowDistance => data1.X;
    public bool shadowEnabled => data1.Y != 0;
    public bool isCustomCullingSphereEnabled => data1.Z != 0;
    public bool showCustomCullingSphereBox => data1.W != 0;
    public Vector4 customCullingSphereData => data2;

    public bool ssaoEnabled => data1.X != 0;
    public float ssaoIntensity => data1.Y;
    public float ssaoRadius => data1.Z;

    /// <summary>
    /// The cast drops the fraction, so 1.9 reads as 1.
    /// </summary>
    public int fogMode => (int)data1.X;
    public float fogStart => data1.Y;
    public float fogEnd => data1.Z;
    public float fogDensity => data1.W;
    public Color fogColor => new(data2.X, data2.Y, data2.Z, data2.W);

    public float bloomThreshold => data1.X;
    public float bloomIntensity => data1.Y;
    public float bloomScatter => data1.Z;
    public Color bloomTint => new(data2.X, data2.Y, data2.Z, data2.W);

    public float volumeFogNearClip => data1.X;
    public float volumeFogFarClip => data1.Y;
    public float volumeFogDensityMultiplier => data1.Z;
    public float volumeFogConstantFog => data1.W;
    public float volumeFogHeightFogExponent => data2.X;
    public float volumeFogHeightFogOffset => data2.Y;
    public float volumeFogNoiseFogAmount => data2.Z;
    public float volumeFogNoiseFogScale => data2.W;
    public Vector3 volumeFogWindDirection => new(data3.X, data3.Y, data3.Z);
    public float volumeFogWindSpeed => data3.W;
    /// <summary>
    /// Only three components form the colour, since data4.W holds the anisotropy.
    /// </summary>
    public Color volumeFogAlbedo => new(data4.X, data4.Y, data4.Z);
    public float volumeFogAnisotropy => data4.W;
    public bool volumeFogEnabled => data5.X != 0;

    public Vector2 vignetteCenter => new(data1.X, data1.Y);
    public float vignetteIntensity => data1.Z;
    public float vignetteSmoothness => data1.W;
    public Color vignetteColor => new(data2.X, data2.Y, data2.Z);
    public bool vignetteRounded => data2.W != 0;

    /// <summary>Takes its proxy and makes the pusher of its kind.</summary>
    public void Init(PropProxy proxy)
    {
        // The proxy is stored first because SetBehaviour hands it to the new pusher only when it
        // is set.
        _container = proxy;
        SetBehaviour(PropProxyBehaviorBase.Create(behaviourType));
    }

    public void OnBehaviourTypeChanged() => SetBehaviour(PropProxyBehaviorBase.Create(behaviourType));

    /// <summary>Pushes the values when enabled and changed, then remembers them as pushed.</summary>
    public void UpdateItem()
    {
        if (!enable || !isDirty) return;
        // Recording comes after the push, so a push that throws leaves the item dirty for the next
        // update. With no pusher the values are still recorded.
        _behavior?.Refresh(this);
        RecordPushed();
    }

    /// <summary>Pushes now, changed or not, and remembers the values as pushed.</summary>
    public void Commit()
    {
        _behavior?.Refresh(this);
        RecordPushed();
    }

    private void SetBehaviour(PropProxyBehaviorBase? behavior)
    {
        // Create makes a new object per call, so on that path this holds only when both are null;
        // the same kind again still replaces its pusher.
        if (ReferenceEquals(behavior, _behavior)) return;
        _behavior?.Release();
        _behavior = behavior;
        if (_container is not null) _behavior?.Init(_container);
    }

    private void RecordPushed() => (_lastData1, _lastData2, _lastData3, _lastData4, _lastData5) = (data1, data2, data3, data4, data5);

    /// <summary>
    /// The comparison is with the last push, so tiny steps add up until they count. A move of 0.001
    /// on one axis gives 1e-6 and counts; 0.000001 gives 1e-12 and does not. A NaN distance
    /// compares false, hence unchanged.
    /// </summary>
    private static bool Changed(Vector4 now, Vector4 last) => Vector4.DistanceSquared(now, last) >= Tolerance;
}
