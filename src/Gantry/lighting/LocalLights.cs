using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Lighting;

/// <summary>
/// Lights of an object's own, the four nearest to it when it has more, packed row by row into five matrices on its renderer's
/// shared material with the keyword "_LOCAL_LIGHTS"; the scene's lights play no part. A dynamic
/// one repacks in frames where its object moved or a light was marked changed; a static one packs
/// when enabled and switches the keyword off when disabled.
/// </summary>
[StoredType("LocalLights")]
public sealed class LocalLights : Behaviour
{
    public const int kMaxLightCount = 4;
    public const string Keyword = "_LOCAL_LIGHTS";
    public const string AttenuationProperty = "_localLightsAttenuation";
    public const string PositionsProperty = "_localLightsPositions";
    public const string ColorsProperty = "_localLightsColors";
    public const string SpotDirProperty = "_localLightsSpotDir";
    public const string ParamsProperty = "_localLightsParams";

    private Matrix4x4 _attenuations;
    private Matrix4x4 _positions;
    private Matrix4x4 _colors;
    private Matrix4x4 _spotDirs;
    private Matrix4x4 _params;
    private Vector3 _lastPos;
    private Quaternion _lastRot;
    private bool _refreshingEveryFrame;

    [Stored("lights")]
    public List<LocalLightData> lights { get; set; } = [];

    [Stored("dynamic")]
    public bool dynamic { get; set; }

    public Matrix4x4 Attenuations => _attenuations;

    public Matrix4x4 Positions => _positions;

    public Matrix4x4 Colors => _colors;

    public Matrix4x4 SpotDirs => _spotDirs;

    public Matrix4x4 Params => _params;

    private Renderer? _renderer;

    public void Refresh()
    {
        var on = IsActiveAndEnabled && lights is { Count: > 0 };
        if (on) RefreshParams();
        ApplyMaterials(on);
    }

    public void RefreshParams()
    {
        var toWorld = Transform.LocalToWorldMatrix;
        var packed = Nearest();
        var count = packed.Count;
        for (var i = 0; i < count; i++)
        {
            var light = packed[i];
            var type = LightTypes.FromRecordNumber(light.lightType);
            var rotation = Rotations.Euler(light.rotation);
            var position = type == LightType.Directional
                ? new Vector4(Vector3.TransformNormal(Vector3.Transform(-Vector3.UnitZ, rotation), toWorld), 0)
                : new Vector4(Vector3.Transform(light.position, toWorld), 1);
            var forward = Vector3.TransformNormal(Vector3.Transform(Vector3.UnitZ, rotation), toWorld);
            forward = forward.Length() > 0.00001f ? Vector3.Normalize(forward) : Vector3.Zero;
            var (attenuation, spotDirection) = PunctualLightTerms.Of(type, light.range, forward, light.spotAngle.Y, light.spotAngle.X);
            SetRow(ref _positions, i, position);
            SetRow(ref _attenuations, i, attenuation);
            SetRow(ref _spotDirs, i, spotDirection);
            SetRow(ref _colors, i, new Vector4(light.color.R * light.intensity, light.color.G * light.intensity, light.color.B * light.intensity, 1));
            light.isDirty = false;
        }
        _params.M11 = count;
    }

    public void ApplyMaterials(bool enabled)
    {
        if (_renderer?.SharedMaterial is not { } material || !EngineObject.IsAlive(material)) return;
        if (!enabled)
        {
            material.DisableKeyword(Keyword);
            return;
        }
        material.EnableKeyword(Keyword);
        material.SetMatrix(AttenuationProperty, _attenuations);
        material.SetMatrix(PositionsProperty, _positions);
        material.SetMatrix(ColorsProperty, _colors);
        material.SetMatrix(SpotDirProperty, _spotDirs);
        material.SetMatrix(ParamsProperty, _params);
    }

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    protected override void OnEnable()
    {
        if (!dynamic)
        {
            Refresh();
            return;
        }
        // The stored rotation starts as the zero quaternion, so the first pass always refreshes.
        _lastRot = default;
        _refreshingEveryFrame = true;
    }

    protected override void OnDisable()
    {
        if (_refreshingEveryFrame) _refreshingEveryFrame = false;
        else Refresh();
    }

    protected override void Update()
    {
        if (!_refreshingEveryFrame) return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var still = Vector3.DistanceSquared(position, _lastPos) < 1e-10f && Quaternion.Dot(rotation, _lastRot) > 0.999999f;
        if (still && (lights is null || !lights.Any(light => light.isDirty))) return;
        (_lastPos, _lastRot) = (position, rotation);
        Refresh();
    }

    /// <summary>
    /// The lights to pack, nearest first; a directional light reaches everywhere, so it counts as
    /// nearest. Lights at one distance keep their list order.
    /// </summary>
    private List<LocalLightData> Nearest()
    {
        if (lights.Count <= kMaxLightCount) return lights;
        return [.. lights.OrderBy(light => LightTypes.FromRecordNumber(light.lightType) == LightType.Directional ? 0f : light.position.LengthSquared()).Take(kMaxLightCount)];
    }

    private static void SetRow(ref Matrix4x4 matrix, int row, Vector4 value)
    {
        matrix[row, 0] = value.X;
        matrix[row, 1] = value.Y;
        matrix[row, 2] = value.Z;
        matrix[row, 3] = value.W;
    }
}
