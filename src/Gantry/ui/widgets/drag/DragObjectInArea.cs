using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;
using Gantry.Util.Components;

namespace Gantry.UI.Widgets.Drag;

/// <summary>
/// Sits on a dragged object and reports, while the drag goes on, when the pointer comes onto or
/// leaves a drop area marked with <see cref="ComForJudgeArea"/>. The drag starts inside the list
/// it came from, so the pointer counts as inside an area until the first test says otherwise.
/// The test runs on every second drag callback, to spare a raycast of everything per move.
/// </summary>
[StoredType("DragObjectInArea")]
public sealed class DragObjectInArea : Behaviour, IDragHandler, IEndDragHandler
{
    private readonly List<RaycastResult> listRaycastResult = [];
    private bool isChenkFrame;
    private bool entryPanel = true;
    private bool isAreaChange;

    /// <summary>The area type reported when no area has been hit yet.</summary>
    [Stored("judgeType")]
    public AreaType judgeType = AreaType.All;

    public AreaType hitAreaType { get; private set; }

    public PosOffsetType hitAreaPos { get; private set; }

    public DragAreaEvent OnDragMoveInRecycle { get; } = new();

    public DragAreaEvent OnDragMoveOutRecycle { get; } = new();

    public void OnDrag(PointerEventData eventData)
    {
        isChenkFrame = !isChenkFrame;
        if (isChenkFrame) return;
        if (IsUnderArea(eventData)) EnterArea();
        else LeaveArea();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        hitAreaType = AreaType.None;
        hitAreaPos = PosOffsetType.None;
        entryPanel = true;
        isAreaChange = false;
    }

    private void EnterArea()
    {
        if (!entryPanel)
        {
            entryPanel = true;
            OnDragMoveInRecycle.Invoke(ReportedType, hitAreaPos);
        }
        else if (isAreaChange)
        {
            isAreaChange = false;
            OnDragMoveInRecycle.Invoke(hitAreaType, hitAreaPos);
        }
    }

    private void LeaveArea()
    {
        if (!entryPanel) return;
        entryPanel = false;
        OnDragMoveOutRecycle.Invoke(ReportedType, hitAreaPos);
    }

    private AreaType ReportedType => hitAreaType == AreaType.None ? judgeType : hitAreaType;

    /// <summary>Finds the nearest marked area under the pointer; without one the last hit is kept.</summary>
    private bool IsUnderArea(PointerEventData eventData)
    {
        if (EventSystem.Current is not { } events) return false;
        events.RaycastAll(eventData, listRaycastResult);
        var comForJudge = listRaycastResult.Select(hit => hit.Target.GetComponent<ComForJudgeArea>()).FirstOrDefault(marker => marker is not null);
        listRaycastResult.Clear();
        if (comForJudge is null) return false;
        if (hitAreaType != AreaType.None && hitAreaType != comForJudge.type) isAreaChange = true;
        hitAreaType = comForJudge.type;
        hitAreaPos = comForJudge.pos;
        return true;
    }
}
