/*
 * Times a synchronous layout pass over nested groups, called directly on the column without
 * stepping a frame. Setup builds the tree from the column down to the cells and steps once, so the
 * first layout is not part of the measurement. The tree is not changed between calls, so each
 * rebuild works on the same input.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;

namespace Gantry.Bench.UI;

/// <summary>An immediate rebuild of a three-level layout of 500 elements: a fitted column of 20 rows of 24 cells.</summary>
[MemoryDiagnoser]
public class LayoutBenchmarks
{
    private HeadlessHost host = null!;
    private RectTransform column = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var canvas = new SceneObject("Canvas", withRect: true);
        canvas.AddComponent<Canvas>();
        var columnObject = new SceneObject("Column", withRect: true);
        columnObject.Transform.SetParent(canvas.Transform, keepWorldPose: false);
        columnObject.AddComponent<VerticalLayoutGroup>().Spacing = 4;
        // The fitter replaces the starting height of 10: 20 rows of 30 plus 19 gaps of 4 make 676,
        // before any padding.
        columnObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        column = columnObject.RectTransform!;
        column.SizeDelta = new Vector2(1200, 10);
        for (var r = 0; r < 20; r++)
        {
            var row = new SceneObject("Row" + r, withRect: true);
            row.Transform.SetParent(column, keepWorldPose: false);
            var line = row.AddComponent<HorizontalLayoutGroup>();
            line.Spacing = 2;
            line.ChildForceExpandHeight = false;
            for (var c = 0; c < 24; c++)
            {
                var cell = new SceneObject($"Cell{r}_{c}", withRect: true);
                cell.Transform.SetParent(row.Transform, keepWorldPose: false);
                var element = cell.AddComponent<LayoutElement>();
                // Widths run from 20 to 43, so a row prefers 756 plus 23 gaps of 2, or 802, which
                // fits the column's 1200.
                element.PreferredWidth = 20 + c;
                element.PreferredHeight = 30;
            }
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ImmediateRebuild() => LayoutRebuilder.ForceRebuildLayoutImmediate(column);
}
