using Gantry.Engine.Scene;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.UI.Widgets.Text;

namespace Gantry.UI.Controller;

// Colours from the colour table, image fades and canvas-group alpha for the scripts.
public sealed partial class UIController
{
    /// <summary>The running fade of each image: a new fade of an image replaces its old one, and the UI's clear ends them all.</summary>
    private readonly Dictionary<Image, Tween> imageFades = [];

    /// <summary>Colours the graphic by id: through its <see cref="UICustomColor"/> when it has one, else from the colour table; an unknown id changes nothing.</summary>
    [LuaMember]
    public void SetObjectColor(Graphic? com, int colorID)
    {
        if (!IsAlive(com)) return;
        if (com!.GetComponent<UICustomColor>() is { } custom)
        {
            custom.CustomColorID = colorID;
            custom.UpdateColor();
        }
        else if (UIFactory.Existing?.colors.GetValueOrDefault(colorID) is { } data)
        {
            com.Color = data.Color;
        }
    }

    /// <summary>
    /// Fades the image's alpha from <paramref name="startAlpha"/> (-1: its current alpha) to
    /// <paramref name="targetAlpha"/> over <paramref name="duration"/> seconds, keeping its red, green and blue.
    /// </summary>
    [LuaMember]
    public void FadeImage(Image? img, float startAlpha, float targetAlpha, float duration)
    {
        if (!IsAlive(img)) return;
        var image = img!;
        StopFade(image);
        var from = startAlpha == -1f ? image.Color.A : startAlpha;
        var colour = image.Color;
        image.Color = colour.WithAlpha(from);
        Tween? fade = null;
        fade = Tweens.Make(() => from, alpha => image.Color = colour.WithAlpha(alpha), targetAlpha, duration, TweenValueKinds.Float, image)
            .WithKill(() => ForgetFade(image, fade!));
        imageFades[image] = fade;
    }

    /// <summary>Sets the alpha of the object's canvas group at once (duration 0 or less) or tweens it there.</summary>
    [LuaMember]
    public void SetCanvasGroupAlpha(SceneObject? go, float alpha, float duration)
    {
        if (!IsAlive(go) || go!.GetComponent<CanvasGroup>() is not { } group) return;
        if (duration <= 0f) group.Alpha = alpha;
        else group.TweenFade(alpha, duration);
    }

    private void StopFade(Image image)
    {
        if (imageFades.Remove(image, out var fade)) fade.Kill();
    }

    /// <summary>A fade that ended forgets itself, unless a newer fade of the image has taken its place.</summary>
    private void ForgetFade(Image image, Tween fade)
    {
        if (imageFades.GetValueOrDefault(image) == fade) imageFades.Remove(image);
    }

    private void KillImageFades()
    {
        foreach (var fade in imageFades.Values.ToArray()) fade.Kill();
        imageFades.Clear();
    }
}
