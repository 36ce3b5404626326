/*
 * Resolves layer names to integer indices in static field initializers, so the layer table must be
 * ready before any of these fields is first read. The fields are readonly, so later changes to the
 * table are not picked up. IsPlayerLayer, in the same class, compares against two of them.
 */
using Gantry.Engine.Scene;

namespace Gantry.Config;

/// <summary>
/// The scene layers the framework uses, looked up once in the project's layer table when the
/// configuration is first used; a name the table lacks gives -1.
/// </summary>
public static partial class GameConfig
{
    /// <summary>
    /// An index, not a mask: a mask needs 1 &lt;&lt; index, and -1 must be ruled out first, since
    /// C# evaluates 1 &lt;&lt; -1 as bit 31.
    /// </summary>
    public static readonly int DefaultLayer = Layers.NameToLayer("Default");
    public static readonly int UILayer = Layers.NameToLayer("UI");
    public static readonly int UI3DLayer = Layers.NameToLayer("UI3D");
    public static readonly int UIHideLayer = Layers.NameToLayer("UIHide");
    public static readonly int UINoBlurLayer = Layers.NameToLayer("UINoBlur");
    public static readonly int PlayerLayer = Layers.NameToLayer("Player");
    /// <summary>
    /// IsPlayerLayer accepts this index as well as PlayerLayer.
    /// </summary>
    public static readonly int MainPlayerLayer = Layers.NameToLayer("MainPlayer");
    public static readonly int NPCLayer = Layers.NameToLayer("NPC");
    public static readonly int EffectLayer = Layers.NameToLayer("Effect");
    public static readonly int DragLayer = Layers.NameToLayer("Drag");
    public static readonly int DragFieldLayer = Layers.NameToLayer("DragField");
    public static readonly int PreviewLayer = Layers.NameToLayer("Preview");
    public static readonly int ReflectionLayer = Layers.NameToLayer("Reflection");
    public static readonly int ParticleRTLayer = Layers.NameToLayer("ParticleRT");
    public static readonly int HideLayer = Layers.NameToLayer("Hide");
    public static readonly int UINoReflectionLayer = Layers.NameToLayer("UINoReflection");
    public static readonly int BoundMoveField = Layers.NameToLayer("BoundMoveField");
}
