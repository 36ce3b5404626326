namespace Gantry.UI.Widgets.Sequencer;

/// <summary>Marks the nodes that hierarchy delays walk through: effect players and delay components.</summary>
public interface IUITweenHierarchyNode;
