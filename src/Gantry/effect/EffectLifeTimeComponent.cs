using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>
/// Scales its object from 0 to full size over an effect's life on the axes marked for it: driven
/// by the effect's controller through <see cref="Set"/>, or in a loop of its own started by
/// <see cref="StartLoop"/> (growing over one duration, holding for another, then again).
/// </summary>
[StoredType("EffectLifeTimeComponent")]
[LuaExport]
public sealed class EffectLifeTimeComponent : Behaviour
{
    public Vector3 _localScale { get; private set; } = Vector3.One;

    [Stored]
    public bool scaleX { get; set; } = true;

    [Stored]
    public bool scaleY { get; set; } = true;

    [Stored]
    public bool scaleZ { get; set; } = true;

    public float _loopDuration { get; private set; }

    public float _curTime { get; private set; }

    public void Set(float currLife, float maxLife)
    {
        var fraction = maxLife == 0 ? 0 : Math.Min(1, currLife / maxLife);
        _localScale = new Vector3(scaleX ? fraction : 1, scaleY ? fraction : 1, scaleZ ? fraction : 1);
        if (Vector3.DistanceSquared(Transform.LocalScale, _localScale) >= 1e-10f) Transform.LocalScale = _localScale;
    }

    public void StartLoop(float duration)
    {
        _loopDuration = duration;
        _curTime = 0;
        Set(0, 1);
    }

    protected override void Update()
    {
        if (_loopDuration <= 0) return;
        _curTime += SceneObject.World.Loop.Time.DeltaTime;
        if (_curTime > 2 * _loopDuration) _curTime = 0;
        Set(_curTime, _loopDuration);
    }
}
