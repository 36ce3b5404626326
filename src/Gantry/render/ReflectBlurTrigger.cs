using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Lua;
using EngineCamera = Gantry.Engine.Rendering.Cameras.Camera;

namespace Gantry.Render;

/// <summary>Blurs a planar reflection: it registers the reflection blur on the reflection's camera, also when that camera is made later.</summary>
[LuaExport]
[StoredType("ReflectBlurTrigger")]
public sealed class ReflectBlurTrigger : UnionTextureTrigger
{
    private static readonly UnionTextureConst.TextureType[] kinds = [UnionTextureConst.TextureType.ReflectBlur];

    [Stored] public PlaneReflection? planeReflection;
    [Stored] public int BlurPasses = 1;
    [Stored] public int Downsample = 1;
    [Stored] public Color TintColor = Color.White;
    [Stored] public float Intensity = 0.1f;
    [Stored] public bool DistanceBlur = true;
    [Stored] public float DepthBlurStrength = 10;

    private readonly ReflectionBlurSetting _blurSetting = new();
    private PlaneReflection? subscribed;

    public EngineCamera? currentReflectCamera { get; private set; }

    /// <summary>The planar reflection blurred: the one set, else the one on this object.</summary>
    public PlaneReflection? Reflection => planeReflection is { } set && IsAlive(set) ? set : planeReflection = GetComponent<PlaneReflection>();

    [LuaHide]
    public override IReadOnlyList<UnionTextureConst.TextureType> _textureTypeDropdown => kinds;

    public override VurnRenderPassSetting GetSetting() => _blurSetting;

    public EngineCamera? GetRenderCamera() => Reflection?.GetReflectionCamera();

    public override void UpdateSetting()
    {
        base.UpdateSetting();
        // The pass reads these at every execution, so they mark nothing dirty.
        _blurSetting.blurPasses = BlurPasses;
        _blurSetting.downsample = Downsample;
        _blurSetting.tintColor = TintColor;
        _blurSetting.intensity = Intensity;
        _blurSetting.depthBlurStrength = DepthBlurStrength;
        _blurSetting.distanceBlur = DistanceBlur;
    }

    /// <summary>Registers on a reflection camera (made now or later); none is ignored.</summary>
    public void RegisterCamera(EngineCamera? camera)
    {
        if (camera is null) return;
        currentReflectCamera = camera;
        RegisterTexture(camera);
    }

    protected override void GetSourceCameras(List<EngineCamera?> cameras)
    {
        if (GetRenderCamera() is { } camera) cameras.Add(camera);
    }

    protected override void DoRegister()
    {
        base.DoRegister();
        if (Reflection is not { } reflection) return;
        subscribed = reflection;
        reflection.WaitForCreateReflectCamera += RegisterCamera;
    }

    protected override void DoUnregister()
    {
        base.DoUnregister();
        if (subscribed is not null) subscribed.WaitForCreateReflectCamera -= RegisterCamera;
        subscribed = null;
        if (currentReflectCamera is { } camera && IsAlive(camera)) UnregisterTexture(camera);
        currentReflectCamera = null;
    }
}
