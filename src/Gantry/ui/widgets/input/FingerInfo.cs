using System.Numerics;

namespace Gantry.UI.Widgets.Input;

/// <summary>One finger on a gesture surface; positions are normalised to the screen.</summary>
public sealed class FingerInfo(int id, Vector2 position, float downTime)
{
    public int ID { get; } = id;

    public Vector2 CurPos { get; set; } = position;

    public Vector2 PrePos { get; set; } = position;

    public float DownTime { get; } = downTime;

    public Vector2 Step => CurPos - PrePos;
}
