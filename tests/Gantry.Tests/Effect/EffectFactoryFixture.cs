using System.Globalization;
using Gantry.Effect;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Effect;

/// <summary>
/// A built game whose packaged storage holds effect templates, booted headless with the loaders:
/// "effects/spark" (plays 10 s), "effects/fade" (2 s, a 0.5 s fade, a sound companion),
/// "effects/beam" (a line renderer), "effects/aura" (a container with parts for levels 0 to 2,
/// "effects/aura_part_l{n}") and "effects/many/fx_{0..30}".
/// </summary>
public sealed class EffectFactoryFixture : IDisposable
{
    public const int ManyTemplates = 31;

    public EffectFactoryFixture() => Game = new LoaderFixture(WriteEffects);

    public LoaderFixture Game { get; }

    public void Dispose()
    {
        EffectFactory.Instance?.Destroy();
        Game.Dispose();
    }

    /// <summary>Steps frames until the condition holds (asynchronous loads read on the thread pool).</summary>
    public void StepUntil(Func<bool> condition) => Assert.True(Game.StepUntil(condition), "timed out waiting for the effect loads");

    private static void WriteEffects(LoaderFixture game)
    {
        game.Write("assets/effects/spark.prefab", Effect("Spark", """{ "LifeTime": 10 }"""));
        game.Write("assets/effects/fade.prefab", Effect("Fade", """{ "LifeTime": 2, "DelayTurnOff": 0.5, "TurnOffFadeOut": { "keys": [[0, 1], [1, 0.2]] } }""",
            """, { "type": "AudioController", "fields": { "eventName": "event:/fx/fade" } }"""));
        game.Write("assets/effects/beam.prefab", """
            { "root": { "name": "Beam", "components": [ { "type": "EffectController", "fields": { "LifeTime": 10 } } ],
              "children": [ { "name": "Line", "components": [ { "type": "LineRenderer" } ] } ] } }
            """);
        game.Write("assets/effects/aura_container.prefab", """
            { "root": { "name": "Aura", "components": [ { "type": "EffectController", "fields": { "LifeTime": 10 } }, { "type": "EffectComposer", "fields": { "existLevel": 2 } } ] } }
            """);
        for (var level = 0; level <= 2; level++)
            game.Write($"assets/effects/aura_part_l{level}.prefab", $$"""{ "root": { "name": "Part{{level}}" } }""");
        for (var i = 0; i < ManyTemplates; i++)
            game.Write($"assets/effects/many/fx_{i.ToString(CultureInfo.InvariantCulture)}.prefab", Effect("Many", """{ "LifeTime": 10 }"""));
    }

    private static string Effect(string name, string controllerFields, string moreComponents = "") => $$"""
        { "root": { "name": "{{name}}", "components": [ { "type": "EffectController", "fields": {{controllerFields}} }{{moreComponents}} ] } }
        """;
}
