using System.Numerics;
using Gantry.Engine.UI.Events;

namespace Gantry.Util.Components;

/// <summary>One simulated finger: where it is, which touch it holds (-1 none), and the keys that drive it.</summary>
public sealed class TouchConfig
{
    public Vector2 pos = new(ScreenUtils.width / 2f, ScreenUtils.height / 2f);

    public int fingerID = -1;

    public bool active;

    public KeyCode activeKey = KeyCode.LeftControl;

    public KeyCode upKey = KeyCode.W;

    public KeyCode downKey = KeyCode.S;

    public KeyCode leftKey = KeyCode.A;

    public KeyCode rightKey = KeyCode.D;
}
