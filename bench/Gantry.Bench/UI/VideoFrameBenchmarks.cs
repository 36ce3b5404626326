using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Video;

namespace Gantry.Bench.UI;

/// <summary>
/// The main thread's share of playing a 1280 x 720 video at 30 frames a second: one engine frame
/// that takes the next decoded picture off the queue and copies it into the player's texture. The
/// decoders run ahead on their workers; each iteration first gives them time to queue the picture.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 30)]
[MemoryDiagnoser]
public class VideoFrameBenchmarks
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-bench-video-").FullName;
    private HeadlessHost host = null!;
    private MediaPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var clip = Path.Combine(folder, "720p.mp4");
        var start = new ProcessStartInfo("ffmpeg");
        foreach (var argument in (string[])["-v", "error", "-nostdin", "-y", "-f", "lavfi", "-i", "testsrc2=s=1280x720:r=30:d=10",
                     "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", clip])
            start.ArgumentList.Add(argument);
        using (var encode = Process.Start(start)!) encode.WaitForExit();
        host = new HeadlessHost(1f / 30f);
        player = new SceneObject("Video").AddComponent<MediaPlayer>();
        player.Loop = true;
        player.OpenMedia(clip, autoPlay: true);
        if (!host.StepUntil(() => player.Control!.IsPlaying && player.Texture is not null, TimeSpan.FromSeconds(30)))
            throw new InvalidOperationException("The 720p clip does not play: " + player.LastError);
    }

    [IterationSetup]
    public void LetTheDecoderQueueAPicture() => Thread.Sleep(60);

    [Benchmark]
    public void ShowOne720pFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
