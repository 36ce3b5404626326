/*
 * Builds a fixed scene out of engine objects and keeps handles to its canvas, button and status
 * label. Build makes the camera, the event objects and the canvas, then hangs the visible elements
 * under the canvas through Place, which pins each one to its parent's bottom-left corner. The
 * textures are painted pixel by pixel in memory, so the scene loads no image files. A click on the
 * button runs OnClicked, which raises the count and then updates the status text and the button's
 * colour from it.
 */
using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Engine.Rendering;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace Gantry.Desktop;

/// <summary>
/// The built-in scene shown until the game's start-up takes over: a camera, a canvas scaled from
/// the design size, a quartered image, a sliced panel, a radial fill, a clipped image, and a button
/// that changes the status text when clicked. Positions are design units from the bottom-left.
/// </summary>
internal sealed class TestScene
{
    public static readonly Color Background = new(0.1f, 0.12f, 0.16f);
    public static readonly Color PanelBorder = Color.FromBytes(255, 140, 0);
    public static readonly Color PanelCentre = Color.FromBytes(0, 128, 128);
    public static readonly Color Fill = Color.FromBytes(220, 0, 220);
    public static readonly Color Clipped = Color.FromBytes(128, 255, 0);
    public static readonly Color ButtonIdle = Color.FromBytes(50, 100, 200);
    public static readonly Color ButtonClicked = Color.FromBytes(40, 170, 70);

    /// <summary>Texture colours of the quartered image: top-left, top-right, bottom-left, bottom-right.</summary>
    public static readonly Color[] Quarters =
        [Color.FromBytes(230, 30, 30), Color.FromBytes(30, 200, 30), Color.FromBytes(30, 60, 230), Color.FromBytes(240, 220, 20)];

    public static readonly Rect QuarteredArea = new(100, 580, 400, 400);
    public static readonly Rect PanelArea = new(600, 580, 600, 400);
    public static readonly Rect FillArea = new(1300, 580, 400, 400);
    public static readonly Rect ClipArea = new(100, 100, 400, 300);
    public static readonly Rect ButtonArea = new(700, 150, 500, 120);
    public static readonly Rect StatusArea = new(700, 320, 1100, 100);

    public const string WaitingText = "Waiting for a click · 等待点击";
    /// <summary>
    /// Serves both as the width of the border painted into the panel texture and as the sprite's
    /// slice border, so the two stay equal. It must stay below half the 48-pixel texture, or no
    /// centre would be left.
    /// </summary>
    public const int PanelBorderPixels = 16;

    private TestScene(Canvas canvas, Button button, Label status)
    {
        Canvas = canvas;
        Button = button;
        Status = status;
    }

    public Canvas Canvas { get; }

    public Button Button { get; }

    public Label Status { get; }

    public int Clicks { get; private set; }

    public static TestScene Build()
    {
        var camera = new SceneObject("MainCamera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;

        // The button's click depends on these event components together with the raycaster on the
        // canvas.
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        var canvasObject = new SceneObject("TestCanvas", withRect: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var root = canvas.Transform;

        Place<Image>("Quartered", root, QuarteredArea).Sprite = Sprite.FromTexture(QuarteredTexture(), name: "Quartered");

        var panel = Place<Image>("Panel", root, PanelArea);
        // The single-value vector gives all four sides the same 16-pixel border, so slicing cuts
        // exactly where the painted colour changes.
        panel.Sprite = Sprite.FromTexture(PanelTexture(), new Vector4(PanelBorderPixels), "Panel");
        panel.Type = ImageType.Sliced;

        var fill = Place<Image>("RadialFill", root, FillArea);
        fill.Color = Fill;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0.75f;

        var clip = Place<RectClip>("Clip", root, ClipArea);
        // The child overhangs its clip by 100 units on every side: 600 by 500 inside 400 by 300.
        // Working clipping therefore shows only ClipArea filled.
        Place<Image>("Clipped", clip.Transform, new Rect(-100, -100, ClipArea.Width + 200, ClipArea.Height + 200)).Color = Clipped;

        var title = Place<Label>("Title", root, new Rect(1300, 420, 600, 100));
        title.Text = "Gantry 测试场景";
        title.FontSize = 56;
        var status = Place<Label>("Status", root, StatusArea);
        status.Text = WaitingText;
        status.FontSize = 44;

        var button = Place<Button>("Button", root, ButtonArea);
        var face = button.SceneObject.AddComponent<Image>();
        face.Color = ButtonIdle;
        var caption = Place<Label>("Caption", button.Transform, new Rect(0, 0, ButtonArea.Width, ButtonArea.Height));
        caption.Text = "Click me · 点击我";
        caption.FontSize = 48;
        caption.Alignment = TextAnchor.MiddleCenter;
        // The caption covers the whole button, so it is left out of raycasts to let the pointer
        // reach the button's own image.
        caption.RaycastTarget = false;

        var scene = new TestScene(canvas, button, status);
        // The listener captures the finished scene, so it can only be added after the constructor
        // has run.
        button.OnClick.AddListener(() => scene.OnClicked(face));
        return scene;
    }

    /// <summary>
    /// Only a count of 1 takes the singular: 1 gives "1 time", while 0 and 2 give "times".
    /// </summary>
    public static string ClickedText(int clicks) => $"Clicked {clicks} time{(clicks == 1 ? "" : "s")} · 已点击 {clicks} 次";

    private void OnClicked(Image face)
    {
        Clicks++;
        Status.Text = ClickedText(Clicks);
        face.Color = ButtonClicked;
    }

    private static T Place<T>(string name, Transform parent, Rect area) where T : Behaviour, new()
    {
        var sceneObject = new SceneObject(name, withRect: true);
        sceneObject.Transform.SetParent(parent, keepWorldPose: false);
        var rect = sceneObject.RectTransform!;
        // With both anchors and the pivot at zero, SizeDelta is the plain size and
        // AnchoredPosition the offset between the bottom-left corners of parent and child, so an
        // area's numbers apply unchanged.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = area.Size;
        rect.AnchoredPosition = area.Min;
        return sceneObject.AddComponent<T>();
    }

    private static Texture QuarteredTexture()
    {
        const int size = 64;
        // Four bytes per pixel, row by row from the top. The lower half adds 2 to the colour index
        // and the right half adds 1, so x = 40, y = 10 picks index 1, the top-right colour.
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
            WritePixel(pixels, (y * size + x) * 4, Quarters[(y < size / 2 ? 0 : 2) + (x < size / 2 ? 0 : 1)]);
        return new Texture(size, size, pixels, "Quartered");
    }

    private static Texture PanelTexture()
    {
        const int size = 48;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Pixels 16 to 31 on both axes are the centre; 15 and 32 already belong to the border.
            var inside = x >= PanelBorderPixels && x < size - PanelBorderPixels && y >= PanelBorderPixels && y < size - PanelBorderPixels;
            WritePixel(pixels, (y * size + x) * 4, inside ? PanelCentre : PanelBorder);
        }
        return new Texture(size, size, pixels, "Panel");
    }

    private static void WritePixel(byte[] pixels, int offset, Color color)
    {
        pixels[offset] = ToByte(color.R);
        pixels[offset + 1] = ToByte(color.G);
        pixels[offset + 2] = ToByte(color.B);
        pixels[offset + 3] = ToByte(color.A);
    }

    /// <summary>
    /// Clamping keeps the cast within a byte, and rounding lets colours made by FromBytes come back
    /// as the same bytes; 0.5 becomes 127.5 and then 128.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
