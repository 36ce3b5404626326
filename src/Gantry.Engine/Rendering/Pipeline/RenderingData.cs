using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.Rendering.Pipeline;

/// <summary>What the renderer knows of the camera it prepares: the camera, the shape of its colour target and the game's role for it.</summary>
public sealed record RenderingData(Camera Camera, TextureDescriptor CameraTargetDescriptor, CameraRole Role);
