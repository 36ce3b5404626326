using System.Numerics;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;
using Gantry.UI.Services;
using Gantry.Util;

namespace Gantry.UI;

public sealed partial class UIFactory
{
    /// <summary>The tag of a window's layout root: its first child, or else its second.</summary>
    public const string LayoutRootTag = "UINode";

    /// <summary>The inset of each side in manual notch mode.</summary>
    public const float ManualNotch = 0.05f;

    /// <summary>Aspect ratios above 16:9 (as the nearest float) keep the design height.</summary>
    private const float WideAspect = 1.7777778f;

    private const int DesignWidth = 1920;
    private const int DesignHeight = 1080;

    public int curDesignWidth => UIDesignSize.Width;

    public int curDesignHeight => UIDesignSize.Height;

    /// <summary>Manual notch mode: both sides inset by <see cref="ManualNotch"/> whatever the device says.</summary>
    public bool isLiuHai { get; private set; }

    public int CurDesignWidth => curDesignWidth;

    public int CurDesignHeight => curDesignHeight;

    /// <summary>The horizontal inset, a fraction of the width, last applied to a window.</summary>
    public static float CurNotch => curNotch.Value;

    /// <summary>Works the design size out from the current screen; the argument has no effect.</summary>
    public void SetMatchHeight(bool matchHeight)
    {
        var screen = Application.RequireCurrent().Screen;
        var aspect = screen.Width / (float)screen.Height;
        if (aspect > WideAspect) UIDesignSize.Set((int)(aspect * DesignHeight), DesignHeight);
        else UIDesignSize.Set(DesignWidth, (int)(DesignWidth / aspect));
    }

    public float GetDesignerRatio() => curDesignWidth / (float)curDesignHeight;

    /// <summary>A new window's canvas scaler expands, and its layout root takes the safe area.</summary>
    public void AdaptScreen(SceneObject window)
    {
        if (window.GetComponent<CanvasScaler>() is { } scaler) scaler.MatchMode = ScreenMatchMode.Expand;
        RefreshUIPrefabSafeArea(window, isLiuHai);
    }

    /// <summary>Insets the window's layout root from the left and right edges by the notch; a window without one is left alone.</summary>
    public static void RefreshUIPrefabSafeArea(SceneObject window, bool isLiuHai)
    {
        if (LayoutRoot(window.Transform) is not { } layoutRoot) return;
        var notch = ScreenUtils.GetGantryNotch();
        curNotch.Value = notch;
        if (isLiuHai)
        {
            curNotch.Value = ManualNotch;
            notch = ManualNotch;
        }
        layoutRoot.AnchorMin = new Vector2(notch, 0);
        layoutRoot.AnchorMax = new Vector2(1 - notch, 1);
        layoutRoot.SizeDelta = Vector2.Zero;
        LayoutRebuilder.ForceRebuildLayoutImmediate(layoutRoot);
    }

    public void RefreshAllUIPrefabSafeArea()
    {
        foreach (var window in GetAllScreenSpaceWindow().ToList())
        {
            if (window.gameObject is { } windowObject && EngineObject.IsAlive(windowObject)) RefreshUIPrefabSafeArea(windowObject, isLiuHai);
        }
    }

    /// <summary>Leaves manual notch mode without refreshing anything; start-up calls it once.</summary>
    public void InitAdaptScreen() => isLiuHai = false;

    public void SetAdaptScreen(bool value)
    {
        if (value == isLiuHai) return;
        isLiuHai = value;
        RefreshAllUIPrefabSafeArea();
    }

    public void SwitchAdaptScreen()
    {
        isLiuHai = !isLiuHai;
        RefreshAllUIPrefabSafeArea();
    }

    private static RectTransform? LayoutRoot(Transform window)
    {
        for (var i = 0; i < Math.Min(2, window.ChildCount); i++)
        {
            var child = window.GetChild(i);
            if (child.SceneObject.CompareTag(LayoutRootTag)) return child as RectTransform;
        }
        return null;
    }
}
