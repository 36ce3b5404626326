using System.Globalization;
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.UI.Widgets.GroupAnim;
using Gantry.Util;

namespace Gantry.Tests.UI.Widgets.GroupAnim;

/// <summary>
/// A headless engine on a 1920x1080 screen stepped in tenths of a second, a Lua state with every
/// binding, and rows of items under a layout sweep built from templates.
/// </summary>
public sealed class GroupAniFixture : IDisposable
{
    public const float Frame = 0.1f;

    /// <summary>√(1920² + 1080²): one screen diagonal of distance is one <c>delayScale</c> of delay.</summary>
    public static readonly float Diagonal = MathF.Sqrt(1920 * 1920 + 1080 * 1080);

    public GroupAniFixture()
    {
        FrameworkTypes.Register();
        Host = new HeadlessHost(Frame);
        Host.Application.Screen.UpdateSize(1920, 1080);
        ScreenUtils.UpdateScreenResolution();
        Log = EngineLog.Capture();
        Lua = new LuaState();
        Lua.RegisterAllBindings();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public LuaState Lua { get; }

    public float Now => Engine.Loop.Time.Elapsed;

    /// <summary>
    /// A "Row" with a layout sweep of the given stored fields (JSON members, no trailing comma) and
    /// one child "Item{i}" per position, each with the listed components (JSON objects, each followed by a comma).
    /// </summary>
    public LayoutAni Row(string fields, IEnumerable<Vector2> positions, string itemComponents = "", string itemChildren = "")
    {
        var items = positions.Select((position, i) => $$"""
            { "name": "Item{{i}}", "transform": { "rect": true, "sizeDelta": [60, 40], "anchoredPosition": [{{Number(position.X)}}, {{Number(position.Y)}}] },
              "components": [ {{itemComponents}} { "type": "Image" } ], "children": [ {{itemChildren}} ] }
            """);
        var template = TemplateReader.Read($$"""
            { "root": { "name": "Row", "transform": { "rect": true, "sizeDelta": [1000, 200] },
              "components": [ { "type": "LayoutAni", "fields": { {{fields}} } } ],
              "children": [ {{string.Join(",", items)}} ] } }
            """, "ui/test/row.prefab");
        return Instantiator.Instantiate(template).GetComponent<LayoutAni>()!;
    }

    /// <summary>Positions <paramref name="step"/> apart from the origin.</summary>
    public static IEnumerable<Vector2> Line(int count, Vector2 step) => Enumerable.Range(0, count).Select(i => step * i);

    public static RectTransform Item(GroupAniBase group, int index) => (RectTransform)group.Transform.GetChild(index);

    public void Dispose()
    {
        Lua.Dispose();
        Log.Dispose();
        Host.Dispose();
    }

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
