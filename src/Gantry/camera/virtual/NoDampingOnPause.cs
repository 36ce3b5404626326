using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;

namespace Gantry.Cameras.Virtual;

/// <summary>Marks a camera rig that templates tag as keeping no damping while the game is paused; nothing reads it yet.</summary>
[StoredType("NoDampingOnPause")]
public sealed class NoDampingOnPause : Behaviour;
