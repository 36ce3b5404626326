using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Runtime;
using Gantry.UI.Widgets.Comments;
using Gantry.UI.Widgets.Text;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of a 1920 x 1080 bullet screen with 60 comments flying on its 12 rows (five a row).
/// Once they are placed the clock barely moves, so every measured frame moves the same 60 bullets
/// and none frees its row or goes back to the pool.
/// </summary>
[MemoryDiagnoser]
public class BulletScreenBenchmarks
{
    private const int Live = 60;

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        host = new HeadlessHost();
        var template = new SceneObject("Bullet", withRect: true);
        template.AddComponent<UIEmojiText>().FontSize = 30;
        template.SetActive(false);
        var holder = new SceneObject("Bullets", withRect: true);
        holder.RectTransform!.SizeDelta = new Vector2(1920, 1080);
        holder.SetActive(false);
        var screen = holder.AddComponent<BulletScreen>();
        screen.BulletPrefab = template;
        holder.SetActive(true);
        for (var i = 0; i < Live; i++) screen.AddBullet("fan: ", "comment number " + i, i % 3, false);
        if (!host.StepUntil(() => screen.ShowingBullets.Count == Live, 60 * 60)) throw new InvalidOperationException("the bullets did not all take off");
        host.FrameDelta = 1e-6f;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameOfSixtyBullets() => host.Step();
}
