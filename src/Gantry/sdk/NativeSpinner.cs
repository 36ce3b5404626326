using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;

namespace Gantry.Sdk;

/// <summary>
/// The stand-in for the device's busy spinner: a framework-drawn overlay with a turning mark and a
/// line of text, above the game and below the confirm box. It catches no input.
/// </summary>
public sealed class NativeSpinner : Behaviour
{
    public const string ObjectName = "_NativeSpinner";
    public const int SortOrder = 29000;
    public const float DegreesPerSecond = 270f;

    private Transform? mark;
    private Label? label;

    public string Text => label?.Text ?? "";

    /// <summary>A hidden spinner, ready to be shown.</summary>
    public static NativeSpinner Create()
    {
        var root = OverlayParts.Canvas(ObjectName, SortOrder);
        var spinner = root.AddComponent<NativeSpinner>();
        var markImage = OverlayParts.Place<Image>("Mark", root.Transform, new Vector2(0, 40), new Vector2(90, 90));
        markImage.Color = new Color(1, 1, 1, 0.85f);
        markImage.RaycastTarget = false;
        spinner.mark = markImage.Transform;
        spinner.label = OverlayParts.Text("Text", root.Transform, new Vector2(0, -60), new Vector2(900, 70), "", 40);
        root.SetActive(false);
        return spinner;
    }

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public void SetText(string text)
    {
        if (label is not null) label.Text = text;
    }

    protected override void Update()
    {
        if (mark is not null) mark.LocalEulerAngles += new Vector3(0, 0, -DegreesPerSecond * Engine.Loop.Time.UnscaledDeltaTime);
    }
}
