using System.Diagnostics;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public class BadSourceTests
{
    private const string CycleSettings = """
        { "bundles": [ { "name": "ui/common.k", "include": ["ui/common/"] }, { "name": "ui/login.k", "include": ["ui/login/"] } ] }
        """;

    public static TheoryData<string, (string Path, string Content)[], string> BadSources => new()
    {
        { "broken template", [("assets/ui/login/loginwindow.prefab", "{ \"root\": ")], "assets/ui/login/loginwindow.prefab: it is not a JSON object" },
        { "unknown component", [("assets/ui/login/loginwindow.prefab", "{\"root\":{\"components\":[{\"type\":\"Nope\"}]}}")], "unknown component type 'Nope'" },
        { "missing referenced asset", [("assets/ui/login/login.mat", "{\"shader\":\"UI/Default\",\"textures\":{\"_MainTex\":\"ui/common/missing.png\"}}")],
            "assets/ui/login/login.mat: it refers to ui/common/missing.png, which is not among the asset sources" },
        { "reference of the wrong kind", [("assets/ui/login/loginwindow.prefab", "{\"root\":{\"components\":[{\"type\":\"ToolsTestIconHolder\",\"fields\":{\"icon\":{\"asset\":\"text/readme.txt\"}}}]}}")],
            "assets/ui/login/loginwindow.prefab: it refers to text/readme.txt as a Sprite, but that is a text" },
        { "bundle cycle", [("build.json", CycleSettings), ("assets/ui/login/extra.png", "@assets/ui/common/bg.png"), ("assets/ui/common/back.mat", "{\"shader\":\"UI/Default\",\"textures\":{\"_MainTex\":\"ui/login/extra.png\"}}")],
            "bundles ui/common.k -> ui/login.k -> ui/common.k form a dependency cycle (ui/common/back.mat refers to ui/login/extra.png; ui/login/login.mat refers to ui/common/icons.spriteatlas)" },
        { "damaged texture", [("assets/ui/common/bg.png", "not a png")], "assets/ui/common/bg.png: Texture 'bg' is not a readable image" },
        { "unknown extension", [("assets/ui/common/notes.xyz", "")], "assets/ui/common/notes.xyz: no asset kind is made from \".xyz\" files" },
        { "misspelt setting", [("build.json", "{ \"platfrom\": \"android\" }")], "build.json: Could not find member 'platfrom'" },
        { "unknown platform", [("build.json", "{ \"platform\": \"amiga\" }")], "build.json: \"amiga\" is not a platform" },
        { "orphan import settings", [("assets/ui/nothing.png.import", "{}")], "assets/ui/nothing.png.import: there is no assets/ui/nothing.png" },
        { "scene sharing a bundle", [("build.json", "{ \"bundles\": [ { \"name\": \"world.k\", \"include\": [\"maps/\", \"text/\"] } ] }")],
            "bundle world.k: scenes (maps/battle_01.scene) cannot share a bundle with other assets" },
        { "raw file in the build's place", [("raw/bundle_pack_info", "{}")], "raw/bundle_pack_info: the build writes bundle_pack_info itself" },
        { "not a script under lua", [("lua/readme.txt", "")], "lua/readme.txt: only \".lua\" scripts belong under lua/" },
        { "paths differing in case", [("assets/text/README.txt", "")], "assets/: text/README.txt and text/readme.txt differ only in case" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_fails_the_build_with_a_clear_message_and_writes_nothing(string problem, (string Path, string Content)[] changes, string message)
    {
        using var fixture = new BuiltFixture(build: false);
        foreach (var (path, content) in changes)
        {
            if (content.StartsWith('@')) File.Copy(fixture.SourceFile(content[1..]), fixture.SourceFile(path));
            else fixture.WriteSource(path, content);
        }

        var failure = Assert.Throws<BuildFailedException>(() => ContentBuilder.Build(fixture.Source, fixture.Package, fixture.Patch));

        Assert.True(failure.Problems.Any(line => line.Contains(message)), $"{problem}: {failure.Message}");
        Assert.False(Directory.Exists(fixture.Package));
        Assert.False(Directory.Exists(fixture.Patch));
    }

    [Fact]
    public void The_command_line_builds_and_reports_or_fails_with_the_problems_and_a_non_zero_exit()
    {
        using var fixture = new BuiltFixture(build: false);
        // The tool's process knows no test component types.
        fixture.WriteSource("assets/ui/login/loginwindow.prefab", "{\"root\":{\"name\":\"LoginWindow\"}}");
        File.Delete(fixture.SourceFile("assets/config/tuning.asset"));

        var (code, output, errors) = Run("build", fixture.Source, fixture.Package, "--patch", fixture.Patch);
        Assert.True(code == 0, errors);
        Assert.Contains(Path.Combine(fixture.Packaged, "bundle_pack_info"), output);
        Assert.Matches(@"\d+ files, \d+ bytes", output);
        Assert.Empty(errors);

        fixture.WriteSource("assets/ui/login/login.mat", "{\"shader\":\"UI/Default\",\"textures\":{\"_MainTex\":\"ui/common/missing.png\"}}");
        (code, _, errors) = Run("build", fixture.Source, fixture.Package);
        Assert.Equal(1, code);
        Assert.Contains("refers to ui/common/missing.png", errors);

        (code, _, errors) = Run("build", fixture.Source);
        Assert.Equal(2, code);
        Assert.Contains("Usage: gantry-tools build SOURCE OUT", errors);
    }

    [Theory]
    [InlineData(new[] { "--help" }, new[] { "build" })]
    [InlineData(new[] { "-h" }, new[] { "build" })]
    [InlineData(new[] { "build", "--help" }, new[] { "SOURCE", "OUT", "--patch" })]
    public void Help_describes_the_commands_and_their_arguments_and_exits_0(string[] arguments, string[] described)
    {
        var (code, output, _) = Run(arguments);

        Assert.Equal(0, code);
        Assert.All(described, name => Assert.Contains(name, output));
    }

    [Theory]
    [InlineData("serve-everything")]
    [InlineData("build", "a", "b", "--fast")]
    public void A_usage_error_exits_2_with_the_usage_line(params string[] arguments)
    {
        var (code, _, errors) = Run(arguments);

        Assert.Equal(2, code);
        Assert.Contains(arguments[^1], errors);
        Assert.Contains("Usage: gantry-tools", errors);
    }

    private static (int Code, string Output, string Errors) Run(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "gantry-tools.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }
}
