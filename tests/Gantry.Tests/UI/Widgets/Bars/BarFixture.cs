using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.Tests.Lua;
using Gantry.UI.Widgets.Bars;

namespace Gantry.Tests.UI.Widgets.Bars;

/// <summary>A headless engine at 60 frames a second with the main Lua state, an overlay canvas and images to put bars on.</summary>
public sealed class BarFixture : IDisposable
{
    private readonly LuaHostFixture game = new();

    public BarFixture()
    {
        BarShaders.Register();
        Lua = game.PreparedState();
        Canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
    }

    public HeadlessHost Host => game.Host;

    public LuaState Lua { get; }

    public Canvas Canvas { get; }

    public IEnumerable<string> Errors => game.Errors;

    public IEnumerable<string> Warnings => game.Log.Warnings.Select(e => e.Message);

    /// <summary>An image of that size with its lower-left corner at (x, y) of the canvas.</summary>
    public Image AddImage(string name, float width = 200, float height = 20, float x = 0, float y = 0, Transform? parent = null)
    {
        var sceneObject = new SceneObject(name, withRect: true);
        sceneObject.Transform.SetParent(parent ?? Canvas.Transform, keepWorldPose: false);
        var rect = sceneObject.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, y);
        return sceneObject.AddComponent<Image>();
    }

    public T AddBar<T>(string name, float width = 200, float height = 20) where T : Component, new() =>
        AddImage(name, width, height).SceneObject.AddComponent<T>();

    /// <summary>The snapshot the image was last drawn with, after one more frame.</summary>
    public MaterialSnapshot DrawnWith(Image image)
    {
        Host.Step();
        return LastDraw.MaterialOf(Host, image);
    }

    public object?[] Run(string chunk) => Lua.DoString(chunk, "=test");

    public void Dispose() => game.Dispose();
}
