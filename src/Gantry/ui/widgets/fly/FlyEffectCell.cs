using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Serialization;
using Gantry.Engine.Tween;

namespace Gantry.UI.Widgets.Fly;

/// <summary>A fly cell carrying a lazily loaded effect that points along its flight; the effect plays while its object is active.</summary>
[StoredType("FlyEffectCell")]
public sealed class FlyEffectCell : BaseFlyCell
{
    private const float MinTurnAxis = 1e-5f;
    private Tween? fly;

    [Stored]
    public LazyEffectPlayer? FlyEffect { get; set; }

    public override void SetFlyData(FlyItem item)
    {
        if (FlyEffect is not null && item.EffectPath.Length > 0) FlyEffect.SetEffectPath(item.EffectPath);
        base.SetFlyData(item);
        xAxisLookAt();
    }

    public override void StartFly(ResetCallback ready, FlyIconCallback end)
    {
        fly?.Kill();
        fly = MakeFlight().WithComplete(() =>
        {
            showWhenFlyEnd();
            IsPlaying = false;
            end(this);
        });
        fly.Play();
        StartBase(ready);
    }

    protected override void showWhenStart() => FlyEffect?.SceneObject.SetActive(true);

    protected override void showWhenFlyEnd() => FlyEffect?.SceneObject.SetActive(false);

    protected override void OnDestroy() => fly?.Kill();

    /// <summary>Turns the cell so that its x axis (its negative x axis when flying left) points at the end.</summary>
    private void xAxisLookAt()
    {
        var toEnd = endPosition - Transform.Position;
        var axis = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
        if (toEnd.X < 0f) axis = -axis;
        var cross = Vector3.Cross(axis, toEnd);
        if (cross.Length() < MinTurnAxis || toEnd.LengthSquared() == 0f) return;
        var cosine = Math.Clamp(Vector3.Dot(Vector3.Normalize(axis), Vector3.Normalize(toEnd)), -1f, 1f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(cross), MathF.Acos(cosine));
        Transform.Rotation = Quaternion.Concatenate(Transform.Rotation, turn);
    }
}
