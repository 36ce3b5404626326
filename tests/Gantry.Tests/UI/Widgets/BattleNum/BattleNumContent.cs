/*
 * Supplies prefab and animation files for battle-number tests, plus a component that counts
 * instantiations. Write puts the clips and four templates under the given source folder, while the
 * constants hold the paths by which tests ask for them, without the leading assets folder.
 * Templates are JSON built from the same timing constants the tests wait on, so a changed duration
 * reaches both sides. The damage template carries the probe, whose static counter is shared by the
 * whole test process.
 */
using Gantry.Engine.Scene;

namespace Gantry.Tests.UI.Widgets.BattleNum;

/// <summary>
/// The battle-number templates of the UI test content: a damage number with a clip per side and a
/// replace end clip, a skill number with six digit texts, a skill number with two looks by key, and
/// a template without a number component. Each clip lasts a quarter second.
/// </summary>
public static class BattleNumContent
{
    /// <summary>Tests that count clones through <see cref="InstantiationProbe"/> run one at a time.</summary>
    public const string Collection = "battle numbers";

    public const string Damage = "ui/test/battlenum.prefab";
    public const string Skill = "ui/test/battlenumskill.prefab";
    public const string SkillLooks = "ui/test/battlenumlooks.prefab";
    public const string SkillWithIcon = "ui/test/battlenumicon.prefab";
    /// <summary>
    /// A number chain lasts 0.25 + 0.5 + 0.25 = 1 second and an icon chain 0.25 + 1 + 0.25 = 1.5,
    /// which leaves half a second in which only the icon still plays.
    /// </summary>
    public const float IconHold = 1;
    /// <summary>
    /// Write creates no file for this path, so the prefab must already be among the content a test
    /// loads.
    /// </summary>
    public const string Plain = "ui/test/childpanel.prefab";
    /// <summary>
    /// Goes into the clip files as their length and into the tests as waiting time; keep it a
    /// single constant so the two cannot drift apart.
    /// </summary>
    public const float ClipSeconds = 0.25f;
    public const float Hold = 0.5f;

    public static void Write(string source)
    {
        // Both keys hold the scale at 1, so a clip takes time without changing how the number
        // looks, and position checks are not disturbed. File names are lower case, which Clips
        // relies on.
        foreach (var clip in new[] { "pop", "popleft", "popright", "fade", "fadeleft", "faderight", "fadesteep", "change" })
            WriteFile(source, $"assets/ui/test/battle/{clip}.anim", $$"""{ "length": {{ClipSeconds}}, "curves": [ { "path": "Num", "property": "localScale.y", "keys": [[0, 1], [{{ClipSeconds}}, 1]] } ] }""");
        WriteFile(source, "assets/ui/test/battlenum.prefab", DamageTemplate);
        WriteFile(source, "assets/ui/test/battlenumskill.prefab", SkillTemplate);
        WriteFile(source, "assets/ui/test/battlenumlooks.prefab", LooksTemplate);
        WriteFile(source, "assets/ui/test/battlenumicon.prefab", IconTemplate);
    }

    /// <summary>
    /// Builds the entries of a clip list. The entry keeps the given name while the asset path is
    /// lowered, so PopLeft points to popleft.anim; a name without a file written by Write would
    /// point nowhere.
    /// </summary>
    private static string Clips(params string[] names) =>
        string.Join(", ", names.Select(name => $$"""{ "name": "{{name}}", "type": 1, "clipAni": { "asset": "ui/test/battle/{{name.ToLowerInvariant()}}.anim" } }"""));

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only double braces insert values.
    /// The ref numbers match child ids, so the text and the unrotated node are both child 2. The
    /// right end clips are left empty on purpose of the fallback: the tests expect the middle clip,
    /// Fade, there. The offset of 0.4 gives a placement square reaching 0.2 to each side.
    /// </summary>
    private static readonly string DamageTemplate = $$"""
        { "root": { "name": "BattleNum", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
          "components": [ { "type": "{{InstantiationProbe.TypeName}}" },
            { "type": "UIBattleNum", "fields": { "ShowType": 1, "numText": { "ref": 2 }, "posInit": [0.5, 1], "posInitOffset": 0.4, "timeWait": {{Hold}},
              "aniStartMid": "Pop", "aniEndMid": "Fade", "aniStartLeft": "PopLeft", "aniEndLeft": "FadeLeft", "aniEndLeftReplace": "FadeSteep",
              "aniStartRight": "PopRight", "aniEndRight": "", "aniEndRightReplace": "", "transUnRotateNormal": { "ref": 2 } } },
            { "type": "UIAni2", "fields": { "mList": [ {{Clips("Pop", "PopLeft", "PopRight", "Fade", "FadeLeft", "FadeSteep")}} ] } } ],
          "children": [ { "id": 2, "name": "Num", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
            "components": [ { "type": "TextMeshText", "fields": { "fontSize": 40 } } ] } ] } }
        """;

    /// <summary>
    /// Makes a holder with six text children, D0 to D5, enough for a total such as 1250K with one
    /// digit to spare. Only the holder has an id, so several sets fit in one template as long as
    /// firstId differs.
    /// </summary>
    private static string Digits(int firstId, string name, bool active = true) => $$"""
        { "id": {{firstId}}, "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "layer": "UI", "transform": { "rect": true },
          "children": [ {{string.Join(", ", Enumerable.Range(0, 6).Select(i => $$"""{ "name": "D{{i}}", "layer": "UI", "transform": { "rect": true, "sizeDelta": [30, 40] }, "components": [ { "type": "TextMeshText", "fields": { "fontSize": 30 } } ] }"""))}} ] }
        """;

    private static readonly string SkillTemplate = $$"""
        { "root": { "name": "Skill", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
          "components": [
            { "type": "UIBattleNumSkill", "fields": { "posSkill": [0, 1], "posSizeSkill": 0, "numberPanel": { "ref": 2 }, "timeWaitSkillNum": {{Hold}},
              "aniStartSkill": "Pop", "aniChangeSkill": "Change", "aniEndSkill": "Fade" } },
            { "type": "UIAni2", "fields": { "mList": [ {{Clips("Pop", "Change", "Fade")}} ] } } ],
          "children": [ {{Digits(2, "Digits")}} ] } }
        """;

    /// <summary>
    /// The component's own values, Own and 9, differ from those of both configs, so a test can tell
    /// whether a config was applied. Fire starts inactive and Ice active, so choosing either look
    /// has to switch panels and not just keep the template's state.
    /// </summary>
    private static readonly string LooksTemplate = $$"""
        { "root": { "name": "Looks", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
          "components": [
            { "type": "UIBattleNumSkill", "fields": { "numberPanel": { "ref": 2 }, "aniStartSkill": "Own", "timeWaitSkillNum": 9 } },
            { "type": "UIBattleNumSkillReplaceConfig", "fields": { "key": "fire", "numberPanel": { "ref": 3 }, "aniStartSkill": "Pop", "timeWaitSkillNum": 1 } },
            { "type": "UIBattleNumSkillReplaceConfig", "fields": { "key": "ice", "numberPanel": { "ref": 4 }, "aniStartSkill": "Change", "timeWaitSkillNum": 2 } } ],
          "children": [ {{Digits(2, "Own")}}, {{Digits(3, "Fire", active: false)}}, {{Digits(4, "Ice")}} ] } }
        """;

    // The icon holds twice as long as the number.
    private static readonly string IconTemplate = $$"""
        { "root": { "name": "WithIcon", "layer": "UI", "transform": { "rect": true, "sizeDelta": [200, 60] },
          "components": [
            { "type": "UIBattleNumSkill", "fields": { "numberPanel": { "ref": 2 }, "timeWaitSkillNum": {{Hold}}, "aniStartSkill": "Pop", "aniEndSkill": "Fade",
              "aniImageSkill": { "ref": 3 }, "timeWaitSkillImg": {{IconHold}}, "aniStartSkillIcon": "Pop", "aniEndSkillIcon": "Fade" } },
            { "type": "UIAni2", "fields": { "mList": [ {{Clips("Pop", "Fade")}} ] } } ],
          "children": [ {{Digits(2, "Digits")}},
            { "id": 3, "name": "Icon", "layer": "UI", "transform": { "rect": true },
              "components": [ { "type": "UIAni2", "fields": { "mList": [ {{Clips("Pop", "Fade")}} ] } } ],
              "children": [ { "name": "Num", "layer": "UI", "transform": { "rect": true } } ] } ] } }
        """;

    private static void WriteFile(string source, string relativePath, string content)
    {
        var path = Path.Combine(source, relativePath);
        // The folder is made first because writing a file does not create it. Existing folders are
        // accepted and an existing file is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }
}

/// <summary>A template component that counts how many objects were made from templates carrying it.</summary>
public sealed class InstantiationProbe : Behaviour
{
    /// <summary>
    /// The damage template inserts this text as a component type, so it must stay equal to the name
    /// under which the component is known to the prefab loader.
    /// </summary>
    public const string TypeName = "TestInstantiationProbe";

    /// <summary>
    /// Nothing here sets it back to zero, so a test has to compare the count before and after its
    /// own work, with no other test making clones meanwhile.
    /// </summary>
    private static int made;

    public static int Made => Volatile.Read(ref made);

    /// <summary>
    /// The atomic increment loses no count if objects wake on different threads, and Made reads the
    /// current value with a volatile read.
    /// </summary>
    protected override void Awake() => Interlocked.Increment(ref made);
}
