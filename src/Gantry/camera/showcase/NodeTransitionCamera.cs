using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.VirtualCameras;

namespace Gantry.Cameras.Showcase;

/// <summary>
/// The track camera's flight from one node to the next: a legacy clip named "{from}-{to}" (the two
/// node indices) moves the camera as the switch goes on, while its lens blends from the first
/// node camera's to the second's and its rotation follows <see cref="rotationMode"/>. Without such
/// a clip the switch keeps the plain blend between the node cameras.
/// </summary>
[StoredType("NodeTransitionCamera")]
public sealed class NodeTransitionCamera : Behaviour
{
    public enum RotationMode
    {
        /// <summary>The clip's rotation.</summary>
        Animation = 0,
        /// <summary>From the first node camera's rotation to the second's as the switch goes on.</summary>
        Linear = 1,
        /// <summary>The same blend, by how near the camera has come to the second node camera.</summary>
        DistanceProgress = 2,
    }

    /// <summary>What the flight starts from or ends on: a node camera's world pose and lens.</summary>
    public readonly record struct NodeData(Quaternion rotation, Vector3 position, float fov, Vector2 nearFarClip);

    private LegacyAnimation? _animation;
    private VirtualCamera? _camera;
    private NodeData _dataFrom;
    private NodeData _dataTo;
    private float _distanceAll;
    private string? _aniName;

    [Stored]
    public RotationMode rotationMode { get; set; }

    public bool playing { get; set; }

    /// <summary>The switch's progress at the last sample, 0 to 1.</summary>
    public float progress { get; private set; }

    // Taken on first use: a track camera kept inactive has not woken yet.
    private LegacyAnimation Clips => _animation ??= SceneObject.GetOrAddComponent<LegacyAnimation>();

    private VirtualCamera? Shot => _camera ??= GetComponent<VirtualCamera>();

    /// <summary>"{from}-{to}" of the two nodes' indices, or null without both nodes.</summary>
    public static string? GetAniName(DisplayNode? nodeFrom, DisplayNode? nodeTo) =>
        IsAlive(nodeFrom) && IsAlive(nodeTo) ? $"{nodeFrom!.index}-{nodeTo!.index}" : null;

    /// <summary>The length in seconds of the flight's clip between the two nodes; -1 without one.</summary>
    public float GetTransitionLength(DisplayNode? nodeFrom, DisplayNode? nodeTo) =>
        GetAniName(nodeFrom, nodeTo) is { } name && State(name) is { } state ? state.Length : -1f;

    public void StartTransition(DisplayNode? nodeFrom, DisplayNode? nodeTo)
    {
        if (IsAlive(nodeFrom) && IsAlive(nodeFrom!.nodeCamera)) _dataFrom = Record(nodeFrom.nodeCamera!);
        if (IsAlive(nodeTo) && IsAlive(nodeTo!.nodeCamera))
        {
            if (Shot is { } shot && IsAlive(shot)) shot.Priority = nodeTo.nodeCamera!.Priority + 1;
            _dataTo = Record(nodeTo.nodeCamera!);
        }
        SetLens(_dataFrom.fov, _dataFrom.nearFarClip);
        _distanceAll = Vector3.Distance(_dataFrom.position, _dataTo.position);
        _aniName = GetAniName(nodeFrom, nodeTo);
        if (_aniName is null || State(_aniName) is not { } state)
        {
            EngineLog.Warning($"NodeTransitionCamera on {SceneObject.Name}: no clip \"{_aniName}\"; the switch blends without the flight", this);
            return;
        }
        Clips.Play(_aniName);
        state.Speed = 0f;
        state.NormalizedTime = 0f;
        Clips.Sample();
        progress = 0f;
        playing = true;
        SceneObject.SetActive(true);
    }

    /// <summary>Poses the flight at the switch's progress (0 to 1); the flight stops once it is reached.</summary>
    public void Sameple(float progress)
    {
        if (!playing) return;
        this.progress = progress;
        if (_aniName is not null && Clips[_aniName] is { } state)
        {
            state.NormalizedTime = progress;
            Clips.Sample();
        }
        var p = Math.Clamp(progress, 0f, 1f);
        SetLens(float.Lerp(_dataFrom.fov, _dataTo.fov, p), Vector2.Lerp(_dataFrom.nearFarClip, _dataTo.nearFarClip, p));
        var turned = rotationMode switch
        {
            RotationMode.Linear => p,
            RotationMode.DistanceProgress => DistanceProgress(),
            _ => -1f,
        };
        if (turned >= 0f) Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(_dataFrom.rotation, _dataTo.rotation, turned));
        CheckFinished(progress);
    }

    public void CheckFinished(float progress)
    {
        if (playing && progress >= 1f) Stop();
    }

    public void Stop()
    {
        SceneObject.SetActive(false);
        Clips.Stop();
        playing = false;
    }

    /// <summary>The clip's state; a clip stored with an animation that has not woken yet is added first.</summary>
    private AnimationState? State(string name)
    {
        if (Clips[name] is { } state) return state;
        if (Clips.StoredClips.FirstOrDefault(clip => clip.Name == name) is not { } stored) return null;
        Clips.AddClip(stored, name);
        return Clips[name];
    }

    // Both ends at one place: the camera has arrived.
    private float DistanceProgress() =>
        _distanceAll <= 0f ? 1f : Math.Clamp(1f - Vector3.Distance(Transform.Position, _dataTo.position) / _distanceAll, 0f, 1f);

    private void SetLens(float fov, Vector2 nearFar)
    {
        if (Shot is { } shot && IsAlive(shot)) shot.Lens = shot.Lens with { FieldOfView = fov, NearClipPlane = nearFar.X, FarClipPlane = nearFar.Y };
    }

    private static NodeData Record(VirtualCameraBase camera)
    {
        var lens = camera is VirtualCamera shot ? shot.Lens : camera.State.Lens;
        return new NodeData(camera.Transform.Rotation, camera.Transform.Position, lens.FieldOfView, new Vector2(lens.NearClipPlane, lens.FarClipPlane));
    }
}
