namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>A camera's temporary texture taken (<see cref="Taken"/>) or given back under its property name.</summary>
public sealed record TemporaryTargetCommand(string Name, RenderTexture Texture, bool Taken) : DrawCommand;
