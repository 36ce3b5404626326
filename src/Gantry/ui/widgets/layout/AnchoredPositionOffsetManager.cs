using System.Collections;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Runtime;

namespace Gantry.UI.Widgets.Layout;

/// <summary>
/// Puts every registered <see cref="AnchoredPositionOffset"/> on in the late pre-render step of the
/// canvas update and takes them all off at the end of the frame. Per frame, updates and layout see
/// undisturbed positions and only drawing sees the offsets.
/// </summary>
public sealed class AnchoredPositionOffsetManager : MonoSingleton<AnchoredPositionOffsetManager>, ICanvasElement
{
    private readonly List<AnchoredPositionOffset> allOffsets = [];

    Transform? ICanvasElement.Transform => Transform;

    // The registry must never drop the manager: it stays queued as long as offsets are registered.
    bool ICanvasElement.IsDestroyed => false;

    /// <summary>Makes the manager when there is none yet.</summary>
    public static void Init() => _ = Instance;

    public void Register(AnchoredPositionOffset offset)
    {
        if (!allOffsets.Contains(offset)) allOffsets.Add(offset);
    }

    public void UnRegister(AnchoredPositionOffset offset) => allOffsets.Remove(offset);

    public void ApplyOffset()
    {
        foreach (var offset in allOffsets.ToArray()) offset.Apply();
    }

    public void RevertOffset()
    {
        foreach (var offset in allOffsets.ToArray()) offset.Revert();
    }

    public void OnEndOfFrame() => RevertOffset();

    void ICanvasElement.Rebuild(CanvasUpdatePhase phase)
    {
        if (phase == CanvasUpdatePhase.LatePreRender) ApplyOffset();
    }

    void ICanvasElement.LayoutComplete()
    {
    }

    void ICanvasElement.GraphicUpdateComplete()
    {
    }

    protected override void OnEnable() => StartRoutine(RevertEveryFrameEnd());

    protected override void LateUpdate()
    {
        if (allOffsets.Count > 0) CanvasUpdateRegistry.For(SceneObject.World.Loop).RegisterForGraphicRebuild(this);
    }

    private IEnumerator RevertEveryFrameEnd()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            OnEndOfFrame();
        }
    }
}
