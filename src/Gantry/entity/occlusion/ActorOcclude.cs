using System.Numerics;
using Gantry.Cameras;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Physics;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Entity.Occlusion;

/// <summary>
/// Tells a script whether scenery tagged "BattleOcclude" stands between an actor and the main
/// camera. Every <c>duration</c> seconds, while the actor is in the main camera's view, a ray from
/// the actor's mount to the camera looks for tagged colliders; becoming hidden is reported at once,
/// becoming visible only once the actor has stayed clear for the hold time, counted from the first
/// clear test after the last report.
/// </summary>
[LuaExport(MarkedOnly = true)]
public sealed class ActorOcclude : Behaviour
{
    public const string OccludeTag = "BattleOcclude";

    private const float SamePlace = 0.00001f;

    private Camera? mainCam;
    private LuaFunction? occludeCallback;
    private float duration;
    private float lastUpdateTime;
    private MountController? mountControl;
    private Transform? actorMount;
    private bool isOcclude;
    private float durationOutOcclude = 2;
    private float lastOutOcclude = -1;
    private Vector3 viewPos;

    /// <summary>The state last reported: true while the actor is hidden.</summary>
    public bool IsOccluded => isOcclude;

    /// <summary>The function called with true when the actor becomes hidden and false when it is seen again; an earlier one is released.</summary>
    [LuaMember]
    public void AddOccludeCallback(LuaFunction? callback)
    {
        if (occludeCallback is not null && !ReferenceEquals(occludeCallback, callback)) occludeCallback.Dispose();
        occludeCallback = callback;
    }

    /// <summary>
    /// Tests every <paramref name="duration"/> seconds from the mount <paramref name="mount"/> (empty:
    /// the actor itself), holding <paramref name="time"/> seconds before reporting the actor visible;
    /// a duration of 0 or less stops testing and forgets the state without telling the script.
    /// </summary>
    [LuaMember]
    public void SetData(float duration, string? mount, float time = 2)
    {
        mountControl = IsAlive(mountControl) ? mountControl : GetComponent<MountController>() ?? SceneObject.AddComponent<MountController>();
        actorMount = string.IsNullOrEmpty(mount) ? mountControl!.Transform : mountControl!.GetMount(mount);
        this.duration = duration;
        lastUpdateTime = Time.Elapsed;
        durationOutOcclude = time;
        if (duration > 0) return;
        isOcclude = false;
        // A hold left from before the stop would shorten the first one after a restart.
        lastOutOcclude = -1;
    }

    protected override void Awake() => mainCam = BaseCameraManager.Instance?.mainCamera;

    protected override void Update()
    {
        if (duration <= 0 || Time.Elapsed - lastUpdateTime <= duration || !InView()) return;
        lastUpdateTime = Time.Elapsed;
        Test(Occluded());
    }

    protected override void OnDisable() => SetData(0, "", 2);

    protected override void OnDestroy()
    {
        occludeCallback?.Dispose();
        occludeCallback = null;
    }

    private Camera? MainCamera()
    {
        // A camera made again after this actor keeps being found.
        if (!IsAlive(mainCam)) mainCam = BaseCameraManager.Instance?.mainCamera;
        return IsAlive(mainCam) ? mainCam : null;
    }

    private bool InView()
    {
        if (MainCamera() is not { } camera || !IsAlive(mountControl)) return false;
        viewPos = camera.WorldToViewportPoint(mountControl!.Transform.Position);
        return viewPos.X > 0 && viewPos.X <= 1 && viewPos.Y >= 0 && viewPos.Y <= 1 && viewPos.Z > 0;
    }

    private bool Occluded()
    {
        if (!IsAlive(actorMount) || MainCamera() is not { } camera) return false;
        var from = actorMount!.Position;
        var toCamera = camera.Transform.Position - from;
        var distance = toCamera.Length();
        // Rays need a direction; a mount at the camera has nothing between them.
        if (distance < SamePlace) return false;
        foreach (var hit in SceneQueries.RaycastAll(new Ray(from, toCamera / distance), distance, SceneQueries.AllLayers))
        {
            if (hit.Collider.SceneObject.CompareTag(OccludeTag)) return true;
        }
        return false;
    }

    private void Test(bool occluded)
    {
        if (occluded)
        {
            if (!isOcclude) Report(true);
            return;
        }
        if (!isOcclude) return;
        if (lastOutOcclude < 0) lastOutOcclude = Time.Elapsed;
        if (Time.Elapsed - lastOutOcclude < durationOutOcclude) return;
        lastOutOcclude = -1;
        Report(false);
    }

    private void Report(bool occluded)
    {
        if (LuaReference.IsAliveReference(occludeCallback))
        {
            try
            {
                occludeCallback!.Call(occluded);
            }
            catch (LuaException e)
            {
                EngineLog.Error($"ActorOcclude on {Name}: the occlusion callback failed: {e.Message}\n{e.LuaTraceback}", this);
            }
        }
        isOcclude = occluded;
    }
}
