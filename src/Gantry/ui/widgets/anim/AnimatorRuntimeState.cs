namespace Gantry.UI.Widgets.Anim;

/// <summary>What an animator was like before a hidden window froze it: its enabled flag and its keep-state-on-disable flag.</summary>
public readonly record struct AnimatorRuntimeState(bool isEnable, bool keepStateWhenDis);
