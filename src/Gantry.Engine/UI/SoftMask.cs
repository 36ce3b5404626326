using Gantry.Engine.Scene;

namespace Gantry.Engine.UI;

/// <summary>
/// A mask with soft edges. What the UI framework sets of it is here: its switch and the class-wide
/// choice of how its generated resources are destroyed; the masking itself comes with the mask shader.
/// </summary>
public sealed class SoftMask : Behaviour
{
    /// <summary>How the masks' generated resources are destroyed (a number the scripts pass).</summary>
    public static int DestroyMethod { get; set; }
}
