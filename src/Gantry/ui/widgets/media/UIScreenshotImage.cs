using System.Collections;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Rendering;
using Gantry.Engine.Serialization;
using Gantry.Engine.UI;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.UI.Widgets.Media;

/// <summary>
/// Shows a still of the whole screen, taken at the end of a frame, in the raw image beside it (a
/// frozen background behind a window, say). The bound table hears "onPreCapture" before and
/// "onPostCapture" after each capture, to hide and show UI around it; the post call is told
/// whether a still was taken. A pre call that raises is logged and cancels the capture, and the
/// post call still follows, so UI hidden for it comes back. The capture runs on the hidden
/// runner, so deactivating this object does not stop it.
/// </summary>
[StoredType("UIScreenshotImage")]
[LuaExport]
public sealed class UIScreenshotImage : LuaController
{
    public const string OnPreCaptureFunc = "onPreCapture";
    public const string OnPostCaptureFunc = "onPostCapture";

    private RawImage? _rawImage;
    private Routine? captureRoutine;

    [LuaHide]
    public UIScreenshotImage()
    {
    }

    /// <summary>Capture whenever the component is enabled.</summary>
    [Stored]
    public bool captureOnEnable { get; set; } = true;

    /// <summary>The raw image is shown exactly when it has a still (and hidden while this component is disabled).</summary>
    [Stored]
    public bool syncVisible { get; set; } = true;

    /// <summary>The still the raw image shows.</summary>
    [LuaHide]
    public Texture? screenshot
    {
        get => _rawImage?.Texture;
        set
        {
            if (_rawImage is null) return;
            _rawImage.Texture = value;
            if (syncVisible) _rawImage.Enabled = value is not null;
        }
    }

    /// <summary>Stops a running capture, drops the current still and takes a new one at the end of this frame.</summary>
    public void CaptureScreenshot()
    {
        StopCapture();
        CleanScreenshot();
        captureRoutine = CoreRunner.GetRunner()?.StartRoutine(Capture());
    }

    public void CleanScreenshot()
    {
        if (_rawImage?.Texture is not { } shown) return;
        GantryUtils.Destroy(shown);
        screenshot = null;
    }

    public Texture? GetScreenshot() => screenshot;

    /// <summary>Takes off a material set on the raw image.</summary>
    public void ClearMaterial()
    {
        if (_rawImage is not null) _rawImage.Material = null;
    }

    protected override void Awake()
    {
        _rawImage = GetComponent<RawImage>();
        if (_rawImage is not null) _rawImage.Enabled = false;
    }

    protected override void OnEnable()
    {
        if (syncVisible && _rawImage is not null) _rawImage.Enabled = _rawImage.Texture is not null;
        if (captureOnEnable) CaptureScreenshot();
    }

    protected override void OnDisable()
    {
        if (syncVisible && _rawImage is not null) _rawImage.Enabled = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopCapture();
        GantryUtils.Destroy(_rawImage?.Texture);
    }

    private IEnumerator Capture()
    {
        if (CallPreCapture())
        {
            yield return WaitForEndOfFrame.Instance;
            CleanScreenshot();
            screenshot = ReadScreen();
        }

        captureRoutine = null;
        CallLuaFunction(OnPostCaptureFunc, screenshot is not null);
    }

    private bool CallPreCapture()
    {
        try
        {
            CallLuaFunction(OnPreCaptureFunc);
            return true;
        }
        catch (LuaException e)
        {
            EngineLog.Error($"UIScreenshotImage on {SceneObject.Name}: {OnPreCaptureFunc} failed, the capture is cancelled: {e.Message}\n{e.LuaTraceback}", this);
            return false;
        }
    }

    /// <summary>
    /// The drawn frame, or none with an error line where the backend cannot read the screen back (a
    /// run without a window); the post call still follows, so UI hidden for the capture comes back.
    /// </summary>
    private Texture? ReadScreen()
    {
        try
        {
            return ScreenCapture.CaptureAsTexture();
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error($"UIScreenshotImage on {SceneObject.Name}: the screen could not be read back: {e.Message}", this);
            return null;
        }
    }

    private void StopCapture()
    {
        captureRoutine?.Stop();
        captureRoutine = null;
    }
}
