namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>Later work of the pass draws into <see cref="Target"/>; null is the pass's own target (the screen or its render texture).</summary>
public sealed record SetRenderTargetCommand(RenderTexture? Target) : DrawCommand;
