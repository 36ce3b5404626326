namespace Gantry.UI.Widgets.Sequencer;

/// <summary>Called when a play of a <see cref="UITweenPlayer"/> ends: true when it ran to its end.</summary>
public delegate void UITweenPlayableCallback(bool succ);
