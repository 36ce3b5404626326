/*
 * Checks that shader warm-up gathers its settings, each a shader with a keyword set, from the
 * shader bundle and a variants record, and draws them over several frames. A test builds its game
 * with Game, takes Module so that a main camera exists, starts the warm-up and steps the host
 * while it watches counters, draw commands and the log. The game must exist before Module is read.
 * The last two tests check the frame budget and the keyword helpers without a game.
 */
using Gantry.Cameras;
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering;
using Gantry.Engine.Rendering.DrawWork;
using Gantry.Render.Shaders;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Render;

public sealed class ShaderWarmupTests
{
    private const string Lit = BuiltinShaders.Lit;
    private const string Bloom = BuiltinShaders.Bloom;
    private const string DepthFilter = BuiltinShaders.DepthFilter;

    // Five shaders, two unknown; Lit with keyword sets of 0, 2 and 4 and one of instancing.
    private static readonly string FixtureRecord = $$"""
        { "dict": {
            "{{Lit}}": { "shaderName": "{{Lit}}", "keywordsCollection": [
                { "keywords": [] }, { "keywords": ["A", "B"] }, { "keywords": ["A", "B", "C", "D"] }, { "keywords": ["INSTANCING_ON"] } ] },
            "Missing/One": { "shaderName": "Missing/One", "keywordsCollection": [ { "keywords": ["A"] } ] },
            "{{Bloom}}": { "shaderName": "{{Bloom}}", "keywordsCollection": [ { "keywords": ["VURN_BLUR", "_SRGB_TO_LINEAR_CONVERSION"] } ] },
            "Missing/Two": { "shaderName": "Missing/Two" },
            "{{DepthFilter}}": { "shaderName": "{{DepthFilter}}", "keywordsCollection": [] } } }
        """;

    // The shader bundle holds the built game's one shader, Custom/Glow.
    private static LoaderFixture Game(string? record) => new(fixture =>
    {
        fixture.Write("build.json", """
            { "languages": ["chs", "eng"], "bundles": [ { "name": "res/shaders/shaderbundle.k", "include": ["shaders/"] } ] }
            """);
        if (record is not null) fixture.Write("raw/shaders/variantsrecords", record);
    });

    private static ShaderModule Module
    {
        get
        {
            // Warm-up waits while there is no main camera, so one is set up before the module is
            // handed out.
            BaseCameraManager.Instance!.Init();
            return ShaderModule.Instance!;
        }
    }

    /// <summary>
    /// Warm-up draws are told from others by their mesh name. Ordinal sorting makes the text
    /// independent of the order keywords were enabled in and puts capitals before the underscore,
    /// hence VURN_BLUR before _SRGB_TO_LINEAR_CONVERSION.
    /// </summary>
    private static IEnumerable<(string Shader, string Keywords)> WarmupDraws(FrameDrawWork frame) =>
        frame.Commands.OfType<DrawInstancedCommand>().Where(draw => draw.Mesh.Name == "ShaderWarmupTriangle")
            .Select(draw => (draw.Material.ShaderName, string.Join(' ', draw.Material.Keywords.Order(StringComparer.Ordinal))));

    [Fact]
    public void A_warm_up_draws_every_pass_of_every_variant_within_two_draws_a_frame_and_logs_each_unknown_shader_once()
    {
        using var game = Game(FixtureRecord);
        using var log = EngineLog.Capture();
        var module = Module;
        module.SetWarmupParams(2, 1);
        var draws = new List<(string, string)>();
        var progress = new List<(int Done, bool Completed)>();

        // The call itself warms a first batch: three settings of one pass each are done before any
        // step, so progress is recorded once ahead of the loop.
        module.WarmupShaders();
        progress.Add((module.warmupDoneCount(), module.IsWarmupCompleted()));
        for (var frame = 0; frame < 5; frame++)
        {
            game.Host.Step();
            draws.AddRange(WarmupDraws(RenderingSystem.For(game.Host.Loop).LastFrame!));
            // The done count reaches the total one step before completion is reported, as the
            // entries (8, false) and then (8, true) show.
            progress.Add((module.warmupDoneCount(), module.IsWarmupCompleted()));
        }

        Assert.Equal(["Custom/Glow", Lit, Bloom, DepthFilter], module.Shaders.Keys);
        // A known shader counts once bare and once per keyword set, but the instancing set is left
        // out: Glow 1, Lit 1 + 3, Bloom 1 + 1 and DepthFilter 1 make 8.
        Assert.Equal(8, module.warmupTotalCount());
        // Passes per setting 1, 1, 1, 1, 1, 3, 3, 4: a frame goes on while it has drawn at most two.
        Assert.Equal([(3, false), (6, false), (7, false), (8, false), (8, true), (8, true)], progress);
        // One draw per pass gives 1 + 4 + 3 + 3 + 4 = 15 draws. Lit without keywords comes twice,
        // once as the bare shader and once for the record's empty set.
        Assert.Equal(
            [("Custom/Glow", ""), (Lit, ""), (Lit, ""), (Lit, "A B"), (Lit, "A B C D"), .. Enumerable.Repeat((Bloom, ""), 3),
                .. Enumerable.Repeat((Bloom, "VURN_BLUR _SRGB_TO_LINEAR_CONVERSION"), 3), .. Enumerable.Repeat((DepthFilter, ""), 4)],
            draws);
        Assert.Equal(["Cannot find shader for warmup Missing/One", "Cannot find shader for warmup Missing/Two"],
            log.Errors.Select(entry => entry.Message).Where(message => message.StartsWith(ShaderModule.CannotFindShaderMessage, StringComparison.Ordinal)));
        Assert.Single(log.Entries, entry => entry.Message.StartsWith("[WarmUp]", StringComparison.Ordinal) && entry.Message.Contains(" WarmUpShaderTotalTime:", StringComparison.Ordinal) && entry.Message.EndsWith("totalCount:8", StringComparison.Ordinal));
        Assert.Same(module.GetShader(Lit), Shader.Find(Lit));
        Assert.Null(module.GetShader("Missing/One"));
    }

    [Fact]
    public void A_second_warm_up_reads_as_not_complete_until_it_ends()
    {
        using var game = Game(FixtureRecord);
        var module = Module;
        module.SetWarmupParams(2, 1);
        module.WarmupShaders();
        Assert.True(game.Host.StepUntil(module.IsWarmupCompleted, 10));

        // The first run left the module completed, so this call must clear that state before any
        // step, or a caller polling for the end would go on too early.
        module.WarmupShaders();

        Assert.False(module.IsWarmupCompleted());
        Assert.True(game.Host.StepUntil(module.IsWarmupCompleted, 10));
        Assert.Equal(module.warmupTotalCount(), module.warmupDoneCount());
    }

    /// <summary>
    /// Glow alone gives 1 when the record yields nothing. The last record gives 3: Glow, then the
    /// shader of entry b bare and with X, while entry a, which has no shaderName, adds nothing.
    /// </summary>
    [Theory]
    [InlineData("{ not json", 1)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    [InlineData("""{ "dict": { "a": { "keywordsCollection": [ { "keywords": ["X"] } ] }, "b": { "shaderName": "Gantry/Lit", "keywordsCollection": [ { "keywords": ["X"] } ] } } }""", 3)]
    public void A_bad_or_missing_record_is_logged_and_the_rest_is_warmed(string? record, int settings)
    {
        using var game = Game(record);
        using var log = EngineLog.Capture();
        var module = Module;

        module.WarmupShaders();

        Assert.Equal(settings, module.warmupTotalCount());
        Assert.True(game.Host.StepUntil(module.IsWarmupCompleted, 10));
        if (record is { Length: > 0 }) Assert.Contains(log.Errors, entry => entry.Message.Contains(ShaderModule.VariantsRecordPath, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_main_camera_the_warm_up_waits_and_an_empty_table_completes_at_once()
    {
        using var game = new LoaderFixture();
        // Instance is read directly because Module would set up the camera whose absence is tested
        // here.
        var module = ShaderModule.Instance!;

        module.WarmupShaders();
        game.Host.Step(3);
        Assert.Equal((0, false), (module.warmupTotalCount(), module.IsWarmupCompleted()));

        BaseCameraManager.Instance!.Init();
        game.Host.Step();
        Assert.True(module.IsWarmupCompleted());
    }

    /// <summary>
    /// A rate of 4 gives 1 / 4 = 0.25 seconds, and a rate of 0 takes the fixed ten seconds instead
    /// of a division by zero. The draw limit does not affect the result.
    /// </summary>
    [Theory]
    [InlineData(100, 1, 1f)]
    [InlineData(30, 0, 10f)]
    [InlineData(30, 4, 0.25f)]
    public void The_frame_budget_is_the_reciprocal_of_the_frame_rate_or_ten_seconds_below_one(int max, int frameRate, float seconds)
    {
        var warmup = new ShaderWarmup { maxDrawPerFrame = max, targetFrameRate = frameRate };

        Assert.Equal(seconds, warmup.FrameBudgetSeconds);
    }

    [Fact]
    public void A_variant_name_sorts_its_keywords_in_place_and_splitting_keeps_empty_pieces()
    {
        List<string> keywords = ["B", "A"];

        Assert.Equal("A B", ShaderUtils.GetVariantName(keywords));
        Assert.Equal(["A", "B"], keywords);
        Assert.Null(ShaderUtils.GetVariantName(null));
        // Two spaces in a row yield an empty keyword between A and B, so a caller must expect
        // empty pieces.
        Assert.Equal(["A", "", "B"], ShaderUtils.SplitToKeywords("A  B"));
        Assert.True(ShaderUtils.IsShaderRequireOpaque("VurnShader/Particle/RefractionUVMask"));
        Assert.False(ShaderUtils.IsShaderRequireOpaque(Lit));
    }
}
