using System.Globalization;
using Gantry.Engine.App;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Util.Tools;

/// <summary>
/// Renders chosen cameras into a picture of the screen's size and saves it as a PNG in the photo
/// folder, the "DCIM/Tavisol" folder of the documents folder on the desktop. Names carry the
/// milliseconds, and a counter when even those collide, so no screenshot replaces another.
/// </summary>
[LuaExport(MarkedOnly = true)]
public static class ScreenShotUtils
{
    public const string DefaultCameraName = "_MainCamera";
    public const string HiddenCanvasName = "ClickCanvas";

    public static string PhotoFolder => Path.Combine(Application.RequireCurrent().DocumentsFolder, "DCIM", "Tavisol");

    /// <summary>Captures the cameras named in the comma-separated list ("_MainCamera" when empty), in the engine's order, and saves the picture.</summary>
    [LuaMember]
    public static void CaptureAndSaveImageByCamera(string? cameraString)
    {
        var names = (cameraString ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        if (names.Count == 0) names.Add(DefaultCameraName);
        var rendering = RenderingSystem.Current;
        var rect = new Rect(0, 0, rendering.ScreenWidth, rendering.ScreenHeight);
        var savePath = GetSavePath();
        var cameras = Camera.AllCameras.Where(camera => names.Contains(camera.SceneObject.Name)).ToList();
        EngineLog.Warning("尝试捕获中。。。");
        var picture = CaptureByCameras(cameras, rect);
        EngineLog.Warning("尝试保存中");
        SaveImages(picture, savePath);
        EngineLog.Warning("尝试刷新");
        EngineObject.DestroyNow(picture);
    }

    /// <summary>A path in the photo folder, which it makes, named by the local time to the millisecond and not yet taken.</summary>
    public static string GetSavePath()
    {
        EngineLog.Warning(Application.RequireCurrent().DocumentsFolder);
        var folder = PhotoFolder;
        Directory.CreateDirectory(folder);
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, stamp + ".png");
        for (var copy = 1; File.Exists(path); copy++) path = Path.Combine(folder, $"{stamp}-{copy}.png");
        EngineLog.Warning(path);
        return path;
    }

    /// <summary>
    /// Draws the cameras in order into one picture of the rectangle's size, later ones over the
    /// earlier, with the "ClickCanvas" hidden meanwhile; an opaque picture, as photos have no alpha.
    /// </summary>
    public static Texture CaptureByCameras(IReadOnlyList<Camera> cameras, Rect rect)
    {
        var target = new RenderTexture((int)rect.Width, (int)rect.Height, "ScreenShot");
        var hidden = SceneWorld.Current?.FindObject(HiddenCanvasName) is { ActiveSelf: true } canvas ? canvas : null;
        hidden?.SetActive(false);
        try
        {
            foreach (var camera in cameras) RenderInto(camera, target);
            var picture = target.ToTexture();
            MakeOpaque(picture);
            return picture;
        }
        finally
        {
            hidden?.SetActive(true);
            EngineObject.DestroyNow(target);
        }
    }

    public static void SaveImages(Texture texture, string savePath) => File.WriteAllBytes(savePath, texture.EncodeToPng());

    private static void RenderInto(Camera camera, RenderTexture target)
    {
        var output = camera.TargetTexture;
        camera.TargetTexture = target;
        try
        {
            camera.Render();
        }
        finally
        {
            camera.TargetTexture = output;
        }
    }

    private static void MakeOpaque(Texture picture)
    {
        for (var alpha = 3; alpha < picture.Pixels.Length; alpha += 4) picture.Pixels[alpha] = 255;
        picture.MarkChanged();
    }
}
