namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>One step of a camera's draw work, executed in list order by a backend.</summary>
public abstract record DrawCommand;
