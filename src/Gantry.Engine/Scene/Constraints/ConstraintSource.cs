namespace Gantry.Engine.Scene.Constraints;

/// <summary>One transform a constraint follows and how much it counts against the others.</summary>
public readonly record struct ConstraintSource(Transform? SourceTransform, float Weight);
