using System.Numerics;

namespace Gantry.Util.Components;

/// <summary>Receives the gyroscope's rotation rate from <see cref="GyroManager"/> every frame.</summary>
public interface IGyroListener
{
    void OnUpdateRotationRate(Vector3 rotationRate);

    void PauseSelf(bool resetRot);

    void UnPauseSelf();
}
