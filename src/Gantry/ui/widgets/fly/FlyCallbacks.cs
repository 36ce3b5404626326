namespace Gantry.UI.Widgets.Fly;

/// <summary>Tells the pool it may start its next cell.</summary>
public delegate void ResetCallback();

/// <summary>Hands a landed cell back to its pool.</summary>
public delegate void FlyIconCallback(BaseFlyCell cell);
