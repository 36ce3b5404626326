namespace Gantry.Engine.Video;

/// <summary>Side-loaded subtitles and the text that shows at a media time (empty between cues).</summary>
public sealed class SubtitleTrack(IReadOnlyList<SubtitleCue> cues)
{
    public IReadOnlyList<SubtitleCue> Cues { get; } = cues;

    public string TextAt(double seconds) => Cues.FirstOrDefault(cue => cue.Start <= seconds && seconds < cue.End)?.Text ?? "";
}
