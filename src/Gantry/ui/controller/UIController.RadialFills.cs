using System.Collections;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.UI.Widgets.Bars;

namespace Gantry.UI.Controller;

// Radial fills of images over time, with Lua calls at chosen marks.
public sealed partial class UIController
{
    private readonly Dictionary<Image, RadialFill> ienMap = [];

    /// <summary>
    /// Fills the image from <paramref name="startRate"/> to <paramref name="endRate"/> over
    /// <paramref name="costTime"/> seconds, calling <paramref name="callback"/> with each value of
    /// <paramref name="nodes"/> the fill passes, in table order, and with <paramref name="endRate"/> at
    /// the end. A running fill of the image is reset first. A cost of 0 or less (or not finite) fills at
    /// once with the one final call. Nothing happens (and nothing is called) for an image that is not shown.
    /// </summary>
    [LuaMember]
    public void SetImageRadialRate(Image? img, float startRate, float endRate, float costTime, LuaFunction? callback, LuaTable? nodes)
    {
        var marks = Marks(nodes);
        if (img is null || !img.SceneObject.ActiveInHierarchy || !IsActiveAndEnabled)
        {
            callback?.Dispose();
            return;
        }
        ResetImageRadialRate(img);
        // A fill shows 0..1; rates from a script outside it (or NaN) are taken as the nearest it can show.
        (startRate, endRate) = (ProgressValue.Clamp(startRate), ProgressValue.Clamp(endRate));
        img.FillAmount = startRate;
        RadialFill? fill = null;
        fill = new RadialFill(img, startRate, endRate, costTime, callback, marks, () =>
        {
            if (ienMap.TryGetValue(img, out var current) && current == fill) ienMap.Remove(img);
        });
        if (!(costTime > 0) || float.IsInfinity(costTime))
        {
            fill.FillAtOnce();
            return;
        }
        ienMap[img] = fill;
        fill.Routine = StartRoutine(RunRadialFill(fill));
    }

    /// <summary>Stops the image's radial fill, if one runs, without calling back, and empties the image.</summary>
    [LuaMember]
    public void ResetImageRadialRate(Image? img)
    {
        if (img is null || !ienMap.Remove(img, out var fill)) return;
        StopRoutine(fill.Routine);
        fill.Reset();
    }

    private static IEnumerator RunRadialFill(RadialFill fill)
    {
        for (fill.Step(); fill.IsRunning; fill.Step()) yield return null;
    }

    private static float[] Marks(LuaTable? nodes)
    {
        if (nodes is null) return [];
        using (nodes)
        {
            var marks = new List<float>();
            for (var i = 1; i <= nodes.Length; i++)
            {
                if (nodes.RawGet(i) is double mark) marks.Add((float)mark);
            }
            return [.. marks];
        }
    }
}
