/*
 * Writes the model assets as JSON source files through the UI content writer. The path constants
 * serve twice: tests pass them to the factory, and writing puts "assets/" in front, with an
 * extension added where the constant has none. Prefabs are built by two string templates, one for
 * bodies and one for parts. The idle clip is generated from the same event list that the tests
 * expect, so the two cannot drift apart.
 */
using System.Globalization;
using Gantry.Tests.UI;

namespace Gantry.Tests.Entity.Models;

/// <summary>
/// The model test content, built with the UI test content: two model templates ("Body" with
/// Spine/Hand/Weapon_model and Head, "Other" with Spine/Hand/Weapon_model and Tail), part templates with a renderer on their
/// root, a material, two controllers and an override controller. The state "Idle" plays a
/// one-second looping clip that carries one event of each kind that reaches Lua.
/// </summary>
public static class ModelContent
{
    /// <summary>
    /// Prefab and material paths carry no extension, so `Write` appends ".prefab" or ".mat".
    /// </summary>
    public const string Body = "models/test/body";
    public const string Other = "models/test/other";
    public const string Hat = "models/test/hat";
    public const string Cap = "models/test/cap";
    public const string Sword = "models/test/sword";
    public const string Skin = "models/test/skin";
    public const string Red = "models/test/red";
    /// <summary>
    /// Controller paths already contain their full file name and are used as they are.
    /// </summary>
    public const string Controller = "models/test/body.asset";
    public const string AltController = "models/test/alt.asset";
    public const string OverrideController = "models/test/body.overridecontroller.asset";

    /// <summary>The events of the idle clip as (function, Lua code, argument as Lua prints it).</summary>
    public static readonly (string Function, int Code, string Argument)[] IdleEvents =
    [
        ("cueani", 0, "12"), ("effect", 1, "spark"), ("puppet", 2, "doll"), ("audio", 3, "sfx/step"),
        ("part", 4, "hat"), ("resetik", 5, "1"), ("cancelik", 6, "2"), ("partOn", 7, "on"),
        ("partOff", 8, "off"), ("shotIn", 9, "3"), ("shotOut", 10, "4"),
    ];

    /// <summary>
    /// The assets refer to one another by path: the controllers name the clips and the override
    /// names the main controller, so renaming one means changing the JSON that points to it.
    /// </summary>
    public static void Write(string source)
    {
        // The extra child sits beside Spine and is what tells the two bodies apart: Head here,
        // Tail in the other.
        UIContent.Write(source, $"assets/{Body}.prefab", Model("Body", """{ "name": "Head", "transform": { "position": [0, 2, 0] } }"""));
        UIContent.Write(source, $"assets/{Other}.prefab", Model("Other", """{ "name": "Tail", "transform": { "position": [0, 0, -1] } }"""));
        // These parts differ in name alone; the file name, such as "hat", becomes the name of the
        // root node.
        foreach (var part in new[] { Hat, Cap, Sword }) UIContent.Write(source, $"assets/{part}.prefab", Part(Path.GetFileName(part), "MeshRenderer"));
        UIContent.Write(source, $"assets/{Skin}.prefab", Part("Skin", "SkinnedMeshRenderer"));
        UIContent.Write(source, $"assets/{Red}.mat", """{ "shader": "UI/Default", "colors": { "_Color": [1, 0, 0, 1] } }""");
        UIContent.Write(source, "assets/models/test/idle.anim", IdleClip());
        // Has no events, unlike the idle clip, and moves Spine along x from 0 to 1 over its one
        // second.
        UIContent.Write(source, "assets/models/test/run.anim", """{ "length": 1, "legacy": false, "wrapMode": "loop", "curves": [ { "path": "Spine", "property": "localPosition.x", "keys": [[0, 0], [1, 1]] } ] }""");
        UIContent.Write(source, "assets/models/test/walk.anim", """{ "length": 2, "legacy": false, "wrapMode": "loop" }""");
        // Idle is listed first and leads to Run on the trigger "Go"; Run has no transition back.
        // Parameter and state names are used literally by the tests.
        UIContent.Write(source, $"assets/{Controller}", """
            { "type": "AnimatorController", "fields": {
              "parameters": [ { "name": "Speed", "type": "Float" }, { "name": "Go", "type": "Trigger" } ],
              "layers": [ { "states": [
                { "name": "Idle", "clip": { "asset": "models/test/idle.anim" },
                  "transitions": [ { "to": "Run", "conditions": [ { "parameter": "Go", "mode": "If" } ] } ] },
                { "name": "Run", "clip": { "asset": "models/test/run.anim" } } ] } ] } }
            """);
        // Shares neither a state nor a parameter name with the main controller, so finding "Walk"
        // as the only state proves that the swap took place.
        UIContent.Write(source, $"assets/{AltController}", """
            { "type": "AnimatorController", "fields": {
              "parameters": [ { "name": "Pace", "type": "Float" } ],
              "layers": [ { "states": [ { "name": "Walk", "clip": { "asset": "models/test/walk.anim" } } ] } ] } }
            """);
        // Wraps the main controller and replaces one clip. "original" is the clip's name, "run",
        // not the state's name, "Run".
        UIContent.Write(source, $"assets/{OverrideController}", """
            { "type": "AnimatorOverrideController", "fields": { "controller": { "asset": "models/test/body.asset" },
              "overrides": [ { "original": "run", "clip": { "asset": "models/test/walk.anim" } } ] } }
            """);
    }

    /// <summary>
    /// With two dollar signs, only doubled braces insert a value and single braces stay as JSON.
    /// `extraChild` follows a comma, so it must be one complete JSON object. Hand ends up at (1, 1,
    /// 0) from the root, and Weapon_model sits on it.
    /// </summary>
    private static string Model(string name, string extraChild) => $$"""
        { "root": { "name": "{{name}}", "transform": {}, "children": [
            { "name": "Spine", "transform": { "position": [0, 1, 0] }, "children": [ { "name": "Hand", "transform": { "position": [1, 0, 0] },
              "children": [ { "name": "Weapon_model", "transform": {} } ] } ] },
            {{extraChild}} ] } }
        """;

    /// <summary>
    /// The renderer is on the root, and the child named after the part, such as "SkinTip", gives
    /// the bone test a transform inside the part.
    /// </summary>
    private static string Part(string name, string renderer) => $$"""
        { "root": { "name": "{{name}}", "transform": {}, "components": [ { "type": "{{renderer}}" } ],
          "children": [ { "name": "{{name}}Tip", "transform": { "position": [0, 0.5, 0] } } ] } }
        """;

    private static string IdleClip()
    {
        var events = IdleEvents.Select((e, i) =>
        {
            // Text that parses as a whole number is written under "int", other text under
            // "string": "12" becomes `"int": 12` and "spark" becomes `"string": "spark"`.
            var argument = int.TryParse(e.Argument, out var number) ? $"\"int\": {number}" : $"\"string\": \"{e.Argument}\"";
            // Events are 0.05 seconds apart, from 0.05 for the first to 0.05 + 10 * 0.05 = 0.55
            // for the last, inside the one-second clip. The invariant culture keeps the decimal
            // point, as a comma would break the JSON.
            return $$"""{ "time": {{(0.05 + (i * 0.05)).ToString(CultureInfo.InvariantCulture)}}, "function": "{{e.Function}}", {{argument}} }""";
        });
        return $$"""{ "length": 1, "legacy": false, "wrapMode": "loop", "events": [ {{string.Join(", ", events)}} ] }""";
    }
}
