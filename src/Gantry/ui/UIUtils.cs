using Gantry.Formats;
using System.Numerics;
using Gantry.Engine.App;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Layout;
using Gantry.Lua;
using Gantry.UI.Widgets.Effects;
using Gantry.Util;
using Gantry.UI.Services;

namespace Gantry.UI;

/// <summary>
/// The scripts' static door to the window manager and to the UI services that have no object of
/// their own: roots and the UI camera, design size and safe area, creating and controlling UIs by
/// id, conversions, the drag field and the child pool settings. Ids that are not registered are
/// ignored; nothing here raises to Lua for them.
/// </summary>
[LuaExport]
public static partial class UIUtils
{
    private static UIFactory? Factory => UIFactory.Instance;

    // ----- roots, cameras and input -----

    public static Transform? GetUIRoot() => Factory?.UIRoot;

    public static Camera? Get2DCamera() => Factory?.Camera2D;

    public static bool Is2DEnabled() => Factory?.Camera2D is { Enabled: true };

    /// <summary>Switches the UI camera, and with it whether the UI root lets pointers through.</summary>
    public static void Set2DEnabled(bool enabled)
    {
        if (Factory is not { } factory) return;
        if (factory.UIRoot is { } root)
        {
            if (enabled)
            {
                if (root.SceneObject.GetComponent<CanvasGroup>() is { } group)
                {
                    group.BlocksRaycasts = true;
                    EngineObject.DestroyNow(group);
                }
            }
            else
            {
                root.SceneObject.GetOrAddComponent<CanvasGroup>().BlocksRaycasts = false;
            }
        }
        if (factory.Camera2D is { } camera) camera.Enabled = enabled;
    }

    public static bool Is2DLayerActive(int layer) =>
        Layers.IsValid(layer) && Factory?.Camera2D is { } camera && (camera.CullingMask & (1 << layer)) != 0;

    public static void Set2DLayerActive(int layer, bool active)
    {
        if (!Layers.IsValid(layer) || Factory?.Camera2D is not { } camera) return;
        camera.CullingMask = active ? camera.CullingMask | (1 << layer) : camera.CullingMask & ~(1 << layer);
    }

    public static void SetUIEnabled(bool enabled) => Factory?.UIRoot?.SceneObject.SetActive(enabled);

    public static void SetUINumEnabled(bool enabled) => SetRootAlpha(Factory?.UIRootNum, enabled);

    public static void SetUIBloodEnabled(bool enabled) => SetRootAlpha(Factory?.UIRootEntity, enabled);

    /// <summary>While off, pointer input is swallowed.</summary>
    public static void SetGlobalClickEnable(bool enable)
    {
        if (Factory?.mySIM is { } module) module.isForbidClick = !enable;
    }

    // ----- design size and safe area -----

    public static int GetCurDesignWidth() => Factory is null ? 0 : UIDesignSize.Width;

    public static int GetCurDesignHeight() => Factory is null ? 0 : UIDesignSize.Height;

    public static float GetCurSafeAreaWidth() => (1 - UIFactory.CurNotch - UIFactory.CurNotch) * GetCurDesignWidth();

    public static float GetDesignerRatio() => Factory?.GetDesignerRatio() ?? 0f;

    public static void SetMatchHeight(bool matchHeight) => Factory?.SetMatchHeight(matchHeight);

    public static void SetAdaptConfig(float x)
    {
        if (Factory is { } factory) factory.ScreenIndent = x;
    }

    public static void RefreshAllUIPrefabSafeArea() => Factory?.RefreshAllUIPrefabSafeArea();

    /// <summary>Switches manual notch mode to <paramref name="isLiuHai"/>, refreshing the windows only when it changes.</summary>
    public static void RefreshAllUIPrefabSafeArea(bool isLiuHai) => Factory?.SetAdaptScreen(isLiuHai);

    public static void SwitchAllUIPrefabSafeArea() => Factory?.SwitchAdaptScreen();

    // ----- small services -----

    /// <summary>Writes the texture as a PNG file below the documents folder; any other path is refused. True when written.</summary>
    public static bool SaveTexture2DToFile(Texture? texture, string? fullPath) => SaveTextureToDocuments(texture, fullPath, nameof(SaveTexture2DToFile));

    /// <summary>The PNG write of <see cref="SaveTexture2DToFile"/>, its error lines naming <paramref name="operation"/>.</summary>
    [LuaHide]
    public static bool SaveTextureToDocuments(Texture? texture, string? fullPath, string operation)
    {
        if (!EngineObject.IsAlive(texture) || string.IsNullOrEmpty(fullPath)) return false;
        if (!StorageRoots.AdmitsWithin(fullPath, Application.RequireCurrent().DocumentsFolder))
        {
            EngineLog.Error($"{operation}: {fullPath} is not below the documents folder; nothing was written.");
            return false;
        }
        try
        {
            GantryUtils.SaveTexture(texture, fullPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"{operation}: {fullPath} could not be written: {e.Message}");
            return false;
        }
    }

    public static void CopyStrToClipboard(string? content) => Application.RequireCurrent().Device.Clipboard.Text = content ?? "";

    public static void RebuildLayoutImmediately(Transform? transform)
    {
        if (transform is RectTransform rect) LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }

    /// <summary>The object and all its descendants, inactive ones included, take the layer; a layer outside 0..31 is ignored.</summary>
    public static void SetLayerRecursively(SceneObject? gameObject, int layer) => gameObject.SetLayerRecursively(layer);

    /// <summary>The trimmed name with every blank and bracket turned into "_"; empty for none.</summary>
    public static string FormatProgramName(string? name) =>
        string.IsNullOrEmpty(name) ? "" : name.Trim().Replace(' ', '_').Replace('(', '_').Replace(')', '_');

    // ----- conversions -----

    /// <summary>The local point in the rect under a screen point, through the UI camera; (0, 0) when there is none.</summary>
    public static Vector2 ScreenPointToLocalPointInRectangle(RectTransform? rect, float screenX, float screenY) =>
        rect is not null && RectScreenMath.ScreenPointToLocalPointInRectangle(rect, new Vector2(screenX, screenY), Factory?.Camera2D, out var local)
            ? local
            : Vector2.Zero;

    /// <summary>The same for a viewport point of the UI camera.</summary>
    public static Vector2 ViewPointToLocalPointInRectangle(RectTransform? rect, float viewX, float viewY)
    {
        if (Factory?.Camera2D is not { } camera) return Vector2.Zero;
        var screen = camera.ViewportToScreenPoint(new Vector3(viewX, viewY, 0));
        return ScreenPointToLocalPointInRectangle(rect, screen.X, screen.Y);
    }

    /// <summary>
    /// Whether the target, seen by the main camera, lies off the screen, or outside the box between
    /// two UI objects (lower-left and upper-right) seen by the UI camera when both are given.
    /// </summary>
    public static bool IsTargetOutScene(Transform? target, Transform? showBound1, Transform? showBound2)
    {
        if (!EngineObject.IsAlive(target) || Factory is not { } factory) return false;
        var point = RectScreenMath.WorldToScreenPoint(factory.CameraMain, target!.Position);
        if (!EngineObject.IsAlive(showBound1) || !EngineObject.IsAlive(showBound2))
        {
            var screen = Application.RequireCurrent().Screen;
            return point.X < 0 || point.Y < 0 || point.X > screen.Width || point.Y > screen.Height;
        }
        var lowerLeft = RectScreenMath.WorldToScreenPoint(factory.Camera2D, showBound1!.Position);
        var upperRight = RectScreenMath.WorldToScreenPoint(factory.Camera2D, showBound2!.Position);
        return point.X < lowerLeft.X || point.Y < lowerLeft.Y || point.X > upperRight.X || point.Y > upperRight.Y;
    }

    // ----- for the controllers and widgets -----

    /// <summary>The object's component of kind T, added when missing.</summary>
    [LuaHide]
    public static T ForceGetComponent<T>(SceneObject gameObject) where T : Component, new() => gameObject.GetOrAddComponent<T>();

    /// <summary>Grays the graphic out, or brings its colours back.</summary>
    [LuaHide]
    public static void SetImageGray(Graphic? graphic, bool toGray) => UIGray.SetGray(graphic, toGray);

    /// <summary>Grays out, or brings back, every image, then every raw image, then every label below the object, inactive ones included.</summary>
    [LuaHide]
    public static void SetGraphicsGray(SceneObject root, bool toGray) => UIGray.SetGraysBelow(root, toGray);

    private static void SetRootAlpha(Transform? root, bool visible)
    {
        if (root is not null) root.SceneObject.GetOrAddComponent<CanvasGroup>().Alpha = visible ? 1f : 0f;
    }
}
