/*
 * Builds tweens for colours, alphas and material properties. Each extension method hands
 * Tweens.Make a getter, a setter, the end value, the duration, the kind of value and the object
 * being changed, then returns the resulting Tweener for the caller to adjust. Nothing is stored
 * here; the target lives on in the lambdas. Fades run on a single float, and where alpha is part
 * of a colour the setter puts it into the colour of that moment.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Cameras;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.Effects;

namespace Gantry.Engine.Tween;

/// <summary>Fades and colour tweens of graphics (images, texts), shadows and outlines, canvas groups, materials, lights and camera backgrounds.</summary>
public static class ColorTweens
{
    /// <summary>
    /// Writes the whole colour, alpha included, so a TweenFade running on the same graphic competes
    /// for alpha and the later write wins.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        Tweens.Make(() => graphic.Color, c => graphic.Color = c, endValue, duration, TweenValueKinds.Color, graphic);

    /// <summary>
    /// The colour is read again at every write, so red, green and blue may change during the fade.
    /// Fading (1, 0, 0, 1) to 0 writes (1, 0, 0, 0.5) when the value reaches 0.5.
    /// </summary>
    public static Tweener<float> TweenFade(this Graphic graphic, float endAlpha, float duration) =>
        Tweens.Make(() => graphic.Color.A, a => graphic.Color = graphic.Color.WithAlpha(a), endAlpha, duration, TweenValueKinds.Float, graphic);

    public static Tweener<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tweens.Make(() => group.Alpha, a => group.Alpha = a, endAlpha, duration, TweenValueKinds.Float, group);

    public static Tweener<Color> TweenEffectColor(this Shadow effect, Color endValue, float duration) =>
        Tweens.Make(() => effect.EffectColor, c => effect.EffectColor = c, endValue, duration, TweenValueKinds.Color, effect);

    public static Tweener<Color> TweenBackgroundColor(this Camera camera, Color endValue, float duration) =>
        Tweens.Make(() => camera.BackgroundColor, c => camera.BackgroundColor = c, endValue, duration, TweenValueKinds.Color, camera);

    public static Tweener<Color> TweenColor(this Light light, Color endValue, float duration) =>
        Tweens.Make(() => light.Color, c => light.Color = c, endValue, duration, TweenValueKinds.Color, light);

    public static Tweener<Color> TweenColor(this Material material, Color endValue, string property, float duration) =>
        Tweens.Make(() => material.GetColor(property), c => material.SetColor(property, c), endValue, duration, TweenValueKinds.Color, material);

    /// <summary>
    /// Material colours are reached by property name, so reading, replacing alpha and writing back
    /// must all use the same name.
    /// </summary>
    public static Tweener<float> TweenFade(this Material material, float endAlpha, string property, float duration) =>
        Tweens.Make(() => material.GetColor(property).A, a => material.SetColor(property, material.GetColor(property).WithAlpha(a)), endAlpha, duration, TweenValueKinds.Float, material);

    public static Tweener<float> TweenFloat(this Material material, float endValue, string property, float duration) =>
        Tweens.Make(() => material.GetFloat(property), v => material.SetFloat(property, v), endValue, duration, TweenValueKinds.Float, material);

    /// <summary>
    /// Replaces all four components at once; separate tweens of single components cannot share one
    /// property this way.
    /// </summary>
    public static Tweener<Vector4> TweenVector(this Material material, Vector4 endValue, string property, float duration) =>
        Tweens.Make(() => material.GetVector(property), v => material.SetVector(property, v), endValue, duration, TweenValueKinds.Vector4, material);
}
