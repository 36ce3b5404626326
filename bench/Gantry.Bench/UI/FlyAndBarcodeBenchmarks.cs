/*
 * Measures a frame of flying icon cells and, independently of the scene, the encoding of a barcode
 * row. Setup prepares an inactive sample cell, splits one fly item into a full pool of cells, and
 * steps until the queue should be empty. It then checks that the cells really fly, so a
 * half-filled pool fails instead of giving a flattering time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Runtime;
using Gantry.UI.Widgets.Fly;
using Gantry.UI.Widgets.Media;

namespace Gantry.Bench.UI;

/// <summary>
/// One frame of a full fly pool (50 icon cells in flight; the flights last long enough that none
/// lands during the run), and the Codabar row of a 20-digit number.
/// </summary>
[MemoryDiagnoser]
public class FlyAndBarcodeBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        host = new HeadlessHost();
        var sample = new SceneObject("Coin", withRect: true);
        sample.SetActive(false);
        sample.AddComponent<Image>();
        var cell = sample.AddComponent<FlyIconCell>();
        (cell.FadeInDuration, cell.FlyTime, cell.FadeOutDuration) = (0f, 1e5f, 0f);
        var pool = new SceneObject("Pool", withRect: true).AddComponent<FlyIconPool>();
        pool.CellSample = sample;
        pool.Init((int)FLY_ITEM_TYPE.Icon);
        pool.SetSplitNum(FlyIconPool.MaxPoolSize);
        host.Step();
        pool.ShowFlyItem(new FlyItem(Vector2.Zero, new Vector2(1000, 500), 1f, "", "", ""));
        // Two frames per cell give the queue time to drain: 100 frames for 50 cells.
        host.Step(2 * FlyIconPool.MaxPoolSize);
        var flying = pool.SceneObject.GetComponentsInChildren<FlyIconCell>().Where(c => c.IsPlaying).ToList();
        var before = flying.FirstOrDefault()?.Transform.Position;
        host.Step();
        // The order of the tests matters: an empty list fails the count test first, so flying[0]
        // is not read. The last test compares positions one frame apart and catches cells that
        // play without moving.
        if (pool.QueuedCount != 0 || flying.Count != FlyIconPool.MaxPoolSize || flying[0].Transform.Position == before)
            throw new InvalidOperationException($"the pool did not fill: {flying.Count} flying, {pool.QueuedCount} queued");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FrameOfFiftyFlyingCells() => host.Step();

    [Benchmark]
    public byte[] TwentyDigitCodabarRow() => UIQRCode.Encode("31415926535897932384", Color.Black, Color.White);
}
