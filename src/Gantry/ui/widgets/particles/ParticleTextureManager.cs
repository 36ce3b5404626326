using System.Numerics;
using Gantry.Cameras;
using Gantry.Config;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.UI.Widgets.Particles;

/// <summary>
/// Owns the cameras and render textures of <see cref="ParticleTexture"/> images: one of each per
/// sharing key, counted by the images using it and freed with the last of them. A camera copies the
/// UI camera, draws only the "ParticleRT" layer onto a transparent clear and is centred on its
/// effect so that one texture pixel covers what one screen pixel covers in the UI.
/// </summary>
public sealed class ParticleTextureManager : DestroyableSingleton<ParticleTextureManager>
{
    public const string CameraNamePrefix = "_ParticleCamera_";
    public const string SourceCameraName = "Camera2D";

    private const float DefaultOrthographicSize = 5f;

    private readonly HashSet<ParticleTexture> _registerd = [];
    private readonly Dictionary<string, RenderTextureContext> _requestedTexture = new(StringComparer.Ordinal);

    /// <summary>The contexts by sharing key, for inspection.</summary>
    public IReadOnlyDictionary<string, RenderTextureContext> Contexts => _requestedTexture;

    /// <summary>Shows the texture of the component's key in its raw image; <paramref name="needsOwnParticles"/> is true when the key's camera is new.</summary>
    public void Register(ParticleTexture component, out bool needsOwnParticles)
    {
        Unregister(component);
        var context = RequestContext(component, out needsOwnParticles);
        component.image!.Texture = context.renderTexture.ColorTexture;
        _registerd.Add(component);
    }

    public void Unregister(ParticleTexture component)
    {
        if (!_registerd.Remove(component)) return;
        ReleaseContext(component.particleHash);
    }

    public void UnregisterAll()
    {
        foreach (var component in _registerd.ToList()) Unregister(component);
    }

    public override void Destroy() => UnregisterAll();

    private RenderTextureContext RequestContext(ParticleTexture component, out bool created)
    {
        if (_requestedTexture.TryGetValue(component.particleHash, out var existing))
        {
            existing.count++;
            created = false;
            return existing;
        }
        var size = component.textureSize;
        var texture = new RenderTexture((int)MathF.Round(size.X, MidpointRounding.ToEven), (int)MathF.Round(size.Y, MidpointRounding.ToEven), "ParticleTexture");
        texture.Create();
        var source = GetOriginalCamera();
        var context = new RenderTextureContext(texture, CreateLinkCamera(component.particle!, source, texture), source);
        _requestedTexture[component.particleHash] = context;
        created = true;
        return context;
    }

    private void ReleaseContext(string key)
    {
        if (!_requestedTexture.TryGetValue(key, out var context) || --context.count > 0) return;
        context.renderTexture.Release();
        EngineObject.Destroy(context.renderTexture);
        if (EngineObject.IsAlive(context.camera)) EngineObject.Destroy(context.camera.SceneObject);
        _requestedTexture.Remove(key);
    }

    private static Camera? GetOriginalCamera()
    {
        if (BaseCameraManager.Instance?.ui2DCamera is { } ui && EngineObject.IsAlive(ui)) return ui;
        return SceneWorld.RequireCurrent().FindObject(SourceCameraName)?.GetComponent<Camera>() ?? Camera.Main;
    }

    private static Camera CreateLinkCamera(SceneObject particle, Camera? source, RenderTexture texture)
    {
        var holder = new SceneObject(CameraNamePrefix + particle.Name);
        holder.Transform.SetParent(particle.Transform.Parent, keepWorldPose: false);
        var camera = holder.AddComponent<Camera>();
        if (source is not null) camera.CopyFrom(source);
        else (camera.Orthographic, camera.NearClipPlane, camera.FarClipPlane, camera.OrthographicSize) = (true, 0.1f, 10f, DefaultOrthographicSize);
        // A copied overlay camera would draw only inside a stack; this one draws on its own.
        camera.RenderType = CameraRenderType.Base;
        camera.CullingMask = GameConfig.ParticleRTLayer >= 0 ? 1 << GameConfig.ParticleRTLayer : 0;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0, 0, 0, 0);
        AlignCamera(camera, particle, source, texture);
        camera.TargetTexture = texture;
        return camera;
    }

    private static void AlignCamera(Camera camera, SceneObject particle, Camera? source, RenderTexture texture)
    {
        var baseSize = DefaultOrthographicSize;
        if (source is not null)
        {
            var offset = particle.Transform.Position - camera.Transform.Position;
            var right = camera.Transform.Right;
            var up = camera.Transform.Up;
            camera.Transform.Position += right * Vector3.Dot(offset, right) + up * Vector3.Dot(offset, up);
            baseSize = source.OrthographicSize;
        }
        // The aspect follows the target texture by itself.
        camera.OrthographicSize = baseSize * texture.Height / ScreenUtils.height;
    }

    /// <summary>One shared texture, the camera drawing into it, the camera it copied and how many images use it.</summary>
    public sealed class RenderTextureContext(RenderTexture renderTexture, Camera camera, Camera? originalCamera)
    {
        public RenderTexture renderTexture { get; } = renderTexture;

        public Camera camera { get; } = camera;

        public Camera? originalCamera { get; } = originalCamera;

        public int count { get; internal set; } = 1;
    }
}
