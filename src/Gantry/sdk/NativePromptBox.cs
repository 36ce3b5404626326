using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Sdk;

/// <summary>
/// The stand-in for the device's native confirm box: a box drawn by the framework itself, with no
/// template and no loaded asset, so it works before any patch window exists. It answers once,
/// true for the confirm button and false for the quit button, and then goes away.
/// </summary>
public sealed class NativePromptBox
{
    public const string ObjectName = "_NativePromptBox";
    public const int SortOrder = 30000;

    private static readonly Color Shade = new(0, 0, 0, 0.6f);
    private static readonly Color PanelColor = new(0.16f, 0.17f, 0.2f);
    private static readonly Color ConfirmColor = new(0.2f, 0.45f, 0.85f);
    private static readonly Color QuitColor = new(0.55f, 0.2f, 0.2f);

    private readonly SceneObject root;
    private Action<bool>? callback;

    private NativePromptBox(string? title, string? message, string confirmText, string quitText, Action<bool> callback)
    {
        this.callback = callback;
        root = OverlayParts.Canvas(ObjectName, SortOrder);
        OverlayParts.Stretch(OverlayParts.Place<Image>("Shade", root.Transform, Vector2.Zero, Vector2.Zero)).Color = Shade;
        var panel = OverlayParts.Place<Image>("Panel", root.Transform, Vector2.Zero, new Vector2(1100, 560));
        panel.Color = PanelColor;
        OverlayParts.Text("Title", panel.Transform, new Vector2(0, 200), new Vector2(1000, 90), title, 52);
        OverlayParts.Text("Message", panel.Transform, new Vector2(0, 40), new Vector2(1000, 220), message, 40);
        ConfirmButton = AddButton("Confirm", panel.Transform, new Vector2(-250, -190), confirmText, ConfirmColor, true);
        QuitButton = AddButton("Quit", panel.Transform, new Vector2(250, -190), quitText, QuitColor, false);
    }

    public Button ConfirmButton { get; }

    public Button QuitButton { get; }

    public bool IsOpen => EngineObject.IsAlive(root) && callback is not null;

    /// <summary>Shows a box and logs it, so that a run without a window still says what it asked.</summary>
    public static NativePromptBox Show(string? title, string? message, string confirmText, string quitText, Action<bool> callback)
    {
        AskedQuestions.Log("Prompt box", title, message);
        return new NativePromptBox(title, message, confirmText, quitText, callback);
    }

    /// <summary>Closes the box without an answer; its callback is never called.</summary>
    public void Close()
    {
        callback = null;
        EngineObject.Destroy(root);
    }

    /// <summary>Closes the box and gives its answer; later answers do nothing.</summary>
    public void Answer(bool confirmed)
    {
        var answered = callback;
        if (answered is null) return;
        callback = null;
        EngineObject.Destroy(root);
        answered(confirmed);
    }

    private Button AddButton(string name, Transform parent, Vector2 position, string caption, Color color, bool answer)
    {
        var button = OverlayParts.Place<Button>(name, parent, position, new Vector2(400, 110));
        button.SceneObject.AddComponent<Image>().Color = color;
        OverlayParts.Stretch(OverlayParts.Text("Caption", button.Transform, Vector2.Zero, Vector2.Zero, caption, 44)).RaycastTarget = false;
        button.OnClick.AddListener(() => Answer(answer));
        return button;
    }
}
