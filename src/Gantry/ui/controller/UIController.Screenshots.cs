using Gantry.Lua;
using Gantry.UI.Widgets.Media;

namespace Gantry.UI.Controller;

// Screen stills of a window's screenshot images; each call does nothing for a missing image.
public sealed partial class UIController
{
    [LuaMember]
    public void RefreshScreenshot(UIScreenshotImage? image)
    {
        if (IsAlive(image)) image!.CaptureScreenshot();
    }

    [LuaMember]
    public void CleanScreenshot(UIScreenshotImage? image)
    {
        if (IsAlive(image)) image!.CleanScreenshot();
    }

    /// <summary>Writes the image's still as a PNG file below the documents folder; any other path is refused with an error line. True when written.</summary>
    [LuaMember]
    public bool SaveCapturedScreenshot(UIScreenshotImage? image, string? fullPath) =>
        IsAlive(image) && UIUtils.SaveTextureToDocuments(image!.GetScreenshot(), fullPath, nameof(SaveCapturedScreenshot));

    [LuaMember]
    public void ClearCaptureMaterial(UIScreenshotImage? image)
    {
        if (IsAlive(image)) image!.ClearMaterial();
    }
}
