using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.UI.Widgets.Motion;

namespace Gantry.UI.Controller;

// Flying pooled objects between two UI nodes, and feeding points to UI lines.
public sealed partial class UIController
{
    /// <summary>
    /// Flies an instance of the template at <paramref name="path"/> from <paramref name="src"/> to
    /// <paramref name="dst"/> in <paramref name="duration"/> seconds through a
    /// <see cref="MovingUIController"/> on the owner's object; <paramref name="updateCallback"/> gets
    /// the raw progress each frame and <paramref name="finishCallback"/> runs when it lands, after
    /// which both functions are released. A fly still under way when this UI is cleared (its item
    /// destroyed with the window, say) releases them then, uncalled.
    /// </summary>
    [LuaMember]
    public void MoveFromTo(Component? owner, string? path, Component? src, Component? dst, float duration, LuaFunction? finishCallback, LuaFunction? updateCallback)
    {
        var finish = finishCallback is null ? null : new LuaListener(finishCallback);
        var update = updateCallback is null ? null : new LuaListener(updateCallback);
        void Release()
        {
            update?.Release();
            finish?.Release();
        }
        if (owner is null)
        {
            Release();
            return;
        }
        Action releaseOnClear = Release;
        _clearActions.Add(releaseOnClear);
        var mover = owner.GetComponent<MovingUIController>() ?? owner.SceneObject.AddComponent<MovingUIController>();
        mover.StartMoving(path, src?.Transform as RectTransform, dst?.Transform as RectTransform, duration, () =>
        {
            _clearActions.Remove(releaseOnClear);
            update?.Release();
            finish?.Call([]);
            finish?.Release();
        }, update is null ? null : progress => update.Call([progress]));
    }

    /// <summary>The line's points, while this UI is shown.</summary>
    [LuaMember]
    public void SetPoints(UILineRenderer? line, Vector2[]? points)
    {
        if (line is not null && points is not null && CachedGameObject.ActiveInHierarchy) line.Points = points;
    }

    /// <summary>The line's thickness, while this UI is shown; a negative thickness is ignored.</summary>
    [LuaMember]
    public void SetLineThickness(UILineRenderer? line, float thickness)
    {
        if (line is not null && thickness >= 0 && CachedGameObject.ActiveInHierarchy) line.LineThickness = thickness;
    }
}
