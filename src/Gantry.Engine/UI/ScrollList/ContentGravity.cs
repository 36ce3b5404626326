namespace Gantry.Engine.UI.ScrollList;

/// <summary>Where content shorter than its viewport sits along the scroll axis; <see cref="None"/> places it at the start.</summary>
public enum ContentGravity
{
    None = 0,
    Start = 1,
    Center = 2,
    End = 3,
}
