namespace Gantry.Engine.UI.Events;

/// <summary>Touches an input module takes instead of the device's, as a touch simulator gives them.</summary>
public interface ITouchInput
{
    IReadOnlyList<Touch> Touches { get; }
}
