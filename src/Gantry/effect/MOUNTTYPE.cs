namespace Gantry.Effect;

/// <summary>How <see cref="EffectController.SetNormalEffect(Gantry.Engine.Scene.Transform?, string?, System.Numerics.Vector3, System.Numerics.Vector3, int, System.Numerics.Vector3)"/> places an effect on its target.</summary>
public enum MOUNTTYPE
{
    UnSet = -1,
    Dynamic = 0,
    Static = 1,
    StaticNoRotate = 2,
    WorldPoint = 3,
    DynamicNoRotate = 4,
    CommonFunc1 = 5,
    CommonFunc2 = 6,
    CommonFunc3 = 7,
    CommonFunc = 8,
    StaticNoRotate_Mirror = 9,
    DynamicNoRotate_Mirror = 10,
}
