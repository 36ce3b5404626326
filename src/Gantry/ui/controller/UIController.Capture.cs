using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.Util;

namespace Gantry.UI.Controller;

// A still copy of what a raw image shows, one per UI: a later capture of any raw image of the UI overwrites it.
public sealed partial class UIController
{
    public const string CaptureNamePrefix = "ImageCaptureRT_";

    private RenderTexture? captureRT;

    /// <summary>What the raw image shows of the capture: raw images show readable textures, so the picture is read back once per capture.</summary>
    private Texture? captureCopy;

    /// <summary>Copies the raw image's texture into this UI's capture texture (made on first use) and shows the copy; nothing for a raw image without a texture.</summary>
    [LuaMember]
    public void CaptureImage(RawImage? rawImg)
    {
        if (!IsAlive(rawImg) || rawImg!.Texture is not { } source || !IsAlive(source)) return;
        var target = captureRT ??= new RenderTexture(source.Width, source.Height, CaptureNamePrefix + CachedGameObject.Name);
        Graphics.Blit(source, target);
        var copy = captureCopy ??= new Texture(target.Width, target.Height, target.Name);
        target.ReadPixels(copy);
        rawImg.Texture = copy;
    }

    /// <summary>Clears the raw image's texture, then frees the capture texture if there is one.</summary>
    [LuaMember]
    public void ClearCaptureImage(RawImage? rawImg)
    {
        if (IsAlive(rawImg) && rawImg!.Texture is not null) rawImg.Texture = null;
        ReleaseCapture();
    }

    /// <summary>The capture texture of this UI, or null before the first capture.</summary>
    public RenderTexture? CaptureTexture => captureRT;

    private void ReleaseCapture()
    {
        captureRT?.Release();
        GantryUtils.Destroy(captureRT);
        GantryUtils.Destroy(captureCopy);
        captureRT = null;
        captureCopy = null;
    }

    protected override void OnDestroy() => ReleaseCapture();
}
