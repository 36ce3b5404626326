namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>Marks where the work of one pipeline pass starts in a camera's work, with the event it ran at; backends draw nothing for it.</summary>
public sealed record PipelinePassCommand(string PassName, int Event) : DrawCommand;
