using System.Globalization;
using Gantry.Engine.Loop;
using Gantry.Engine.Profiling;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;

namespace Gantry.Util.Tools;

/// <summary>
/// The text of the frame-rate counter: frames per second over the last <see cref="interval"/>
/// seconds of real time, and the average milliseconds the main thread, the scripts' updates and
/// the drawing took, from the engine profiler. Written into the label on the same object.
/// </summary>
[StoredType("FrameRateText")]
public sealed class FrameRateText : Behaviour
{
    private const int Frames = 30;

    private static readonly (string Caption, ProfilerCategory Category, string Stat)[] Shown =
    [
        ("main", ProfilerCategory.Internal, Profiler.MainThreadStat),
        ("update", ProfilerCategory.Scripts, Profiler.UpdateStat),
        ("render", ProfilerCategory.Render, Profiler.RenderStat),
    ];

    private readonly List<ProfilerRecorder> recorders = [];
    private readonly long[] samples = new long[Frames];
    private Label? label;
    private float elapsed;
    private int frames;

    /// <summary>Seconds between refreshes of the text.</summary>
    [Stored]
    public float interval = 0.5f;

    protected override void OnEnable()
    {
        label = GetComponent<Label>();
        var profiler = Profiler.For(SceneObject.World.Loop);
        foreach (var (_, category, stat) in Shown) recorders.Add(profiler.StartRecorder(category, stat, Frames));
        (elapsed, frames) = (0f, 0);
    }

    protected override void OnDisable()
    {
        foreach (var recorder in recorders) recorder.Dispose();
        recorders.Clear();
    }

    protected override void Update()
    {
        elapsed += Time.UnscaledDeltaTime;
        frames++;
        if (elapsed < interval || label is null) return;
        var text = string.Create(CultureInfo.InvariantCulture, $"{frames / elapsed:0} FPS");
        for (var i = 0; i < Shown.Length; i++) text += string.Create(CultureInfo.InvariantCulture, $"\n{Shown[i].Caption} {AverageMilliseconds(recorders[i]):0.0} ms");
        label.Text = text;
        (elapsed, frames) = (0f, 0);
    }

    private float AverageMilliseconds(ProfilerRecorder recorder)
    {
        var taken = recorder.CopyTo(samples);
        var sum = 0L;
        for (var i = 0; i < taken; i++) sum += samples[i];
        return taken == 0 ? 0f : (float)(sum / (double)taken / 1_000_000);
    }
}
