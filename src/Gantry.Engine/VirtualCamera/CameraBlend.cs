namespace Gantry.Engine.VirtualCameras;

/// <summary>
/// A blend in progress into <see cref="To"/>, from a camera or from a blend that was still running
/// when this one began (that one keeps running underneath). A camera that is no longer updated
/// blends from the last state it had.
/// </summary>
public sealed class CameraBlend
{
    private readonly VirtualCameraBase? fromCamera;
    private readonly CameraBlend? fromBlend;

    internal CameraBlend(VirtualCameraBase fromCamera, VirtualCameraBase to, BlendDefinition definition)
        : this(to, definition) => this.fromCamera = fromCamera;

    internal CameraBlend(CameraBlend fromBlend, VirtualCameraBase to, BlendDefinition definition)
        : this(to, definition) => this.fromBlend = fromBlend;

    private CameraBlend(VirtualCameraBase to, BlendDefinition definition) => (To, Definition) = (to, definition);

    public VirtualCameraBase To { get; }

    public BlendDefinition Definition { get; }

    public float Elapsed { get; private set; }

    public bool IsComplete => Elapsed >= Definition.Time;

    /// <summary>How far towards <see cref="To"/>, 0..1.</summary>
    public float Weight => Definition.Weight(Elapsed);

    public CameraState State => CameraState.Lerp(FromState, To.State, Weight);

    private CameraState FromState => fromBlend?.State ?? fromCamera!.State;

    /// <summary>Whether the camera is shown by this blend or a blend under it.</summary>
    public bool Uses(VirtualCameraBase camera) => camera == To || camera == fromCamera || fromBlend?.Uses(camera) == true;

    internal void Advance(float deltaTime)
    {
        Elapsed += deltaTime;
        if (fromBlend is { IsComplete: false }) fromBlend.Advance(deltaTime);
    }
}
