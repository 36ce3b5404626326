using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI.Events;

namespace Gantry.UI.Widgets.Input;

/// <summary>
/// Hands the events its element receives on to the elements under it (not its own children), nearest
/// first, to at most <see cref="passLevel"/> of them (a negative level: to all).
/// </summary>
public abstract class UIEventThrough : Behaviour
{
    private readonly List<RaycastResult> _resultsCache = [];
    // Per pointer, so two fingers pressing through the same element each get their own release.
    private readonly Dictionary<int, List<SceneObject>> _presseds = [];

    [Stored]
    public int passLevel { get; set; } = 1;

    public int _passLeft { get; private set; }

    public void InitPassLeft() => _passLeft = passLevel;

    /// <summary>Runs <paramref name="call"/> on the hierarchy of each element under the event below its receiver; hit elements are added to <paramref name="targets"/>.</summary>
    public void PassEvent<THandler>(PointerEventData eventData, Action<THandler> call, List<SceneObject>? targets = null) where THandler : class
    {
        if (EventSystem.Current is not { } events) return;
        events.RaycastAll(eventData, _resultsCache);
        var receiver = eventData.PointerCurrentRaycast?.Target;
        // After this element too: one handed the event by another pass-through above must not hand it back up.
        var start = Math.Max(_resultsCache.FindIndex(result => result.Target == receiver), _resultsCache.FindIndex(result => result.Target == SceneObject)) + 1;
        for (var i = start; i < _resultsCache.Count; i++)
        {
            var hit = _resultsCache[i].Target;
            if (hit.Transform.IsChildOf(Transform)) continue;
            if (passLevel >= 0 && --_passLeft < 0) break;
            EventDispatch.ExecuteHierarchy(hit, call);
            if (targets is not null && !targets.Contains(hit)) targets.Add(hit);
        }
    }

    /// <summary>The elements that got this pointer's press or drag start and will get its end, emptied for a new one.</summary>
    protected List<SceneObject> NewPressed(PointerEventData eventData)
    {
        if (!_presseds.TryGetValue(eventData.PointerId, out var pressed)) _presseds[eventData.PointerId] = pressed = [];
        pressed.Clear();
        return pressed;
    }

    /// <summary>Runs <paramref name="call"/> on the hierarchy of every element that got this pointer's opening event, wherever the pointer is now.</summary>
    protected void SendToPressed<THandler>(PointerEventData eventData, Action<THandler> call, bool last) where THandler : class
    {
        if (!_presseds.TryGetValue(eventData.PointerId, out var pressed)) return;
        if (last) _presseds.Remove(eventData.PointerId);
        foreach (var target in pressed.ToArray()) EventDispatch.ExecuteHierarchy(target, call);
    }
}
