using System.Numerics;
using Gantry.Effect;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Lua;
using Gantry.Tests.Lua;
using Gantry.UI.Widgets.Sequencer;

namespace Gantry.Tests.UI.Widgets.Sequencer;

/// <summary>
/// A headless engine stepping tenths of a second, with the main Lua state and an overlay canvas
/// holding a "Player" node (a <see cref="UITweenPlayer"/> and a <see cref="UITweenSequence"/>)
/// whose children are the targets.
/// </summary>
public sealed class SequencerFixture : IDisposable
{
    private readonly LuaHostFixture game = new();
    private LuaState? lua;

    public SequencerFixture()
    {
        UIUberShader.Register();
        Host.FrameDelta = 0.1f;
        Canvas = new SceneObject("Canvas", withRect: true).AddComponent<Canvas>();
        var node = Node("Player", Canvas.Transform);
        Player = node.AddComponent<UITweenPlayer>();
        Sequence = node.AddComponent<UITweenSequence>();
    }

    public HeadlessHost Host => game.Host;

    /// <summary>The main state, prepared on first use only: most tests need no Lua.</summary>
    public LuaState Lua => lua ??= game.PreparedState();

    public Canvas Canvas { get; }

    public UITweenPlayer Player { get; }

    public UITweenSequence Sequence { get; }

    public IEnumerable<string> Warnings => game.Log.Warnings.Select(e => e.Message);

    public IEnumerable<string> Errors => game.Errors;

    public static SceneObject Node(string name, Transform parent)
    {
        var node = new SceneObject(name, withRect: true);
        node.Transform.SetParent(parent, keepWorldPose: false);
        return node;
    }

    /// <summary>A black image child of the player's node.</summary>
    public Image Image(string name, Material? material = null)
    {
        var image = Node(name, Player.Transform).AddComponent<Image>();
        image.Color = new Color(0, 0, 0);
        image.Material = material;
        return image;
    }

    /// <summary>Adds an entry to the player's sequence.</summary>
    public UITweenSequenceConfig Entry(string name, float delay, params UITweenSequenceItem[] items)
    {
        var config = new UITweenSequenceConfig { effects = [.. items] };
        Sequence.configPairs.Add(new UITweenSequenceConfigWrap { name = name, delay = delay, config = config });
        return config;
    }

    public static UITweenSequenceItem Item(string path, UITweenEffectConfig config, float delay, float duration = -1f) =>
        new() { itemType = SequenceItemType.Effect, path = path, effectConfig = config, delay = delay, duration = duration };

    /// <summary>An image setting whose red channel climbs from 0 to 1 over the item.</summary>
    public static UITweenEffectImageSettingConfig RedRamp() => new()
    {
        propType = ImageProp.Color,
        colorMask = Vector4Mask.X,
        colorRCurve = AnimationCurve.Linear(0, 0, 1, 1),
    };

    /// <summary>A material effect moving one float from 0 to 1 over the item, with an optional replacement.</summary>
    public static UITweenEffectMaterialConfig FloatRamp(string property, Material? material = null, bool instance = true) => new()
    {
        material = material,
        materialInstance = instance,
        props = [new PropAniSetting { propName = property, type = PropItemType.FloatEase, floatStart = 0, floatEnd = 1 }],
    };

    public static Material Uber(string name) => new(UIUberShader.shaderName, name);

    public static PropAniSetting VectorSetting(string property, Vector4 end, Vector4Mask mask) =>
        new() { propName = property, type = PropItemType.VectorEase, vectorEnd = end, vectorMask = mask };

    /// <summary>The material the image was drawn with in the last frame.</summary>
    public MaterialSnapshot DrawnWith(Graphic graphic) => LastDraw.MaterialOf(Host, graphic);

    public void Dispose() => game.Dispose();
}
