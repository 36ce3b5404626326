using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Lua;

namespace Gantry.UI.Controller;

// Positions and scales, at once or by tween. One position tween and one scale tween run at a time:
// a new one kills the one before, which stops where it is, so that it is never left paused for ever.
public sealed partial class UIController
{
    private Tween? tweenerSetPos;
    private Tween? tweenerSetScale;

    [LuaMember]
    public void SetAbsPosition(float x, float y, float z) => CachedTransform.Position = new Vector3(x, y, z);

    [LuaMember]
    public void SetScale(float s) => CachedTransform.LocalScale = new Vector3(s);

    /// <summary>The UI's local position, by a tween over <paramref name="moveTime"/> seconds when that is above 0.</summary>
    [LuaMember]
    public void SetPosition(float x, float y, float z, float moveTime) =>
        MoveBy(moveTime, CachedTransform, new Vector3(x, y, z), local: true, ease: 0);

    /// <summary>The anchored position of the object's UI element, by a tween with the ease of that number when <paramref name="moveTime"/> is above 0.</summary>
    [LuaMember]
    public void SetAnchoredPositionDuration(SceneObject? com, float x, float y, float moveTime, int ease)
    {
        if (com?.RectTransform is not { } rect) return;
        var end = new Vector2(x, y);
        if (moveTime > 0) ReplacePositionTween(rect.TweenAnchorPos(end, moveTime).SetEase(ease));
        else rect.AnchoredPosition = end;
    }

    /// <summary>The object's world position, by a tween with the ease of that number when <paramref name="moveTime"/> is above 0.</summary>
    [LuaMember]
    public void SetPositionDuration(SceneObject? com, float x, float y, float z, float moveTime, int ease)
    {
        if (com is not null) MoveBy(moveTime, com.Transform, new Vector3(x, y, z), local: false, ease);
    }

    /// <summary>Moves the object's world position by the delta, by a tween when <paramref name="moveTime"/> is above 0.</summary>
    [LuaMember]
    public void SetDetalPositionDuration(SceneObject? com, float dx, float dy, float dz, float moveTime)
    {
        if (com is not null) MoveBy(moveTime, com.Transform, com.Transform.Position + new Vector3(dx, dy, dz), local: false, ease: 0);
    }

    /// <summary>Moves the object's local position by the delta, by a tween when <paramref name="moveTime"/> is above 0.</summary>
    [LuaMember]
    public void SetDetalLocalPositionDuration(SceneObject? com, float dx, float dy, float dz, float moveTime)
    {
        if (com is not null) MoveBy(moveTime, com.Transform, com.Transform.LocalPosition + new Vector3(dx, dy, dz), local: true, ease: 0);
    }

    /// <summary>The object's local scale, by a tween over <paramref name="time"/> seconds when that is above 0.</summary>
    [LuaMember]
    public void SetScaleDuration(SceneObject? com, float x, float y, float z, float time)
    {
        if (com is null) return;
        var end = new Vector3(x, y, z);
        if (!(time > 0))
        {
            com.Transform.LocalScale = end;
            return;
        }
        tweenerSetScale?.Kill();
        tweenerSetScale = com.Transform.TweenScale(end, time);
    }

    private void MoveBy(float moveTime, Transform target, Vector3 end, bool local, int ease)
    {
        if (!(moveTime > 0))
        {
            if (local) target.LocalPosition = end;
            else target.Position = end;
            return;
        }
        var tween = local ? target.TweenLocalMove(end, moveTime) : target.TweenMove(end, moveTime);
        ReplacePositionTween(tween.SetEase(ease));
    }

    private void ReplacePositionTween(Tween tween)
    {
        tweenerSetPos?.Kill();
        tweenerSetPos = tween;
    }
}
