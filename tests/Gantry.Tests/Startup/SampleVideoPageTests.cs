using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.Startup;

/// <summary>The sample gallery's video page in the started sample game: its level meter reads the clip's swelling tone from the mixed output.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleVideoPageTests
{
    [Fact]
    public void The_level_meter_beside_the_clip_rises_and_falls_with_its_tone()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();
        var page = SampleGallery.ShowPage(run, "video");
        var meter = page.Find("Level")!.SceneObject.GetComponent<UIAudioSpectrum>()!;

        // The ring holds a second of levels; the tone swells from a twentieth to half of full scale and back every two seconds.
        Assert.True(run.StepUntil(() => meter.Amps.Count > 0 && meter.Amps.Max() > 0.3f && meter.Amps.Max() - meter.Amps.Min() > 0.2f),
            $"levels {string.Join(", ", meter.Amps.Select(level => level.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))}\n{run.LogText}");
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }
}
