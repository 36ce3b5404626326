/*
 * Runs the head config command on small JSON sources in a temp folder and checks its exit code and
 * what it writes. A good source gives 0, an output file and a signature beside it; a bad or
 * missing one gives 1.
 */
using Gantry.Patch;
using Gantry.Tools.HeadConfig;
using Gantry.Tools.Signing;

namespace Gantry.Tools.Tests.HeadConfig;

public sealed class HeadConfigCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-headconfig-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_written_file_is_signed_and_parses_back_to_the_source_blocks()
    {
        var source = Write("in.json", """[[{"Key":"version_min","Value":"2"},{"Key":"spMark","Value":"beta"}],[{"Key":"luaCode","Value":"return 1"}]]""");
        var output = Path.Combine(folder, "head_config_android");

        Assert.Equal(0, HeadConfigCommand.Run(source, output));

        var written = File.ReadAllBytes(output);
        // The signature covers the exact bytes of the output and lies in a file of the same name
        // plus ".sig".
        Assert.True(PatchSignature.Verify(written, File.ReadAllBytes(output + ".sig"), SigningKey.Default.PublicKeyBytes));
        var config = Gantry.Patch.HeadConfig.Parse(written)!;
        // Blocks stay separate and in source order, each turned from a list of Key/Value pairs
        // into a dictionary.
        Assert.Equal([new() { ["version_min"] = "2", ["spMark"] = "beta" }, new Dictionary<string, string> { ["luaCode"] = "return 1" }], config.configList);
    }

    /// <summary>
    /// In turn: an object instead of a list of blocks, a key repeated within one block, a value
    /// that is not text, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{"Key":"spMark","Value":"a"}""")]
    [InlineData("""[[{"Key":"spMark","Value":"a"},{"Key":"spMark","Value":"b"}]]""")]
    [InlineData("""[[{"Key":"patchEnable","Value":false}]]""")]
    [InlineData("""[[""")]
    public void A_source_that_is_not_a_head_config_fails_and_writes_nothing(string json)
    {
        var output = Path.Combine(folder, "out");

        Assert.Equal(1, HeadConfigCommand.Run(Write("in.json", json), output));
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void A_missing_source_file_ends_the_command_with_exit_code_1() => Assert.Equal(1, HeadConfigCommand.Run(Path.Combine(folder, "none.json"), Path.Combine(folder, "out")));

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
