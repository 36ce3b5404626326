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

    [Stored]
    public int passLevel { get; set; } = 1;

    public int _passLeft { get; private set; }

    /// <summary>The elements that got a press or a drag's start and will get its end.</summary>
    public List<SceneObject> _presseds { get; } = [];

    public void InitPassLeft() => _passLeft = passLevel;

    /// <summary>Runs <paramref name="call"/> on the hierarchy of each element under the event below its receiver; hit elements are added to <paramref name="targets"/>.</summary>
    public void PassEvent<THandler>(PointerEventData eventData, Action<THandler> call, List<SceneObject>? targets = null) where THandler : class
    {
        if (EventSystem.Current is not { } events) return;
        events.RaycastAll(eventData, _resultsCache);
        var receiver = eventData.PointerCurrentRaycast?.Target;
        // After this element too: one handed the event by another pass-through above must not hand it back up.
        var start = Math.Max(_resultsCache.FindIndex(result => result.Target == receiver), _resultsCache.FindIndex(result => result.Target == SceneObject)) + 1;
        foreach (var result in _resultsCache.Skip(start).ToArray())
        {
            var hit = result.Target;
            if (hit.Transform.IsChildOf(Transform)) continue;
            if (passLevel >= 0 && --_passLeft < 0) break;
            EventDispatch.ExecuteHierarchy(hit, call);
            if (targets is not null && !targets.Contains(hit)) targets.Add(hit);
        }
    }

    /// <summary>Runs <paramref name="call"/> on the hierarchy of every element in <see cref="_presseds"/>, wherever the pointer is now.</summary>
    protected void SendToPressed<THandler>(Action<THandler> call) where THandler : class
    {
        foreach (var pressed in _presseds.ToArray()) EventDispatch.ExecuteHierarchy(pressed, call);
    }
}
