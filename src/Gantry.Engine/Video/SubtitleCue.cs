namespace Gantry.Engine.Video;

/// <summary>One subtitle: its text, shown from <see cref="Start"/> until before <see cref="End"/> (seconds).</summary>
public sealed record SubtitleCue(double Start, double End, string Text);
