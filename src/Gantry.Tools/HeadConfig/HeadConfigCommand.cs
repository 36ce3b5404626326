using System.CommandLine;
using System.Text;
using Gantry.Patch;
using Gantry.Tools.Signing;

namespace Gantry.Tools.HeadConfig;

/// <summary>"headconfig IN OUT": encrypts a head config's plain JSON (an array of blocks of Key/Value pairs) into the file the patch server serves, and signs it into OUT + ".sig".</summary>
public static class HeadConfigCommand
{
    private static readonly Argument<string> Source = new("IN") { Description = "the head config as plain JSON: an array of blocks, each an array of {\"Key\", \"Value\"} texts" };

    private static readonly Argument<string> Output = new("OUT") { Description = "the encrypted file to write, for example head_config_android" };

    public static Command Create()
    {
        var command = new Command("headconfig", "Writes the encrypted head config OUT from the plain JSON IN, with the build's head-config key, and its signature OUT.sig.") { Source, Output };
        command.SetAction(result => Run(result.GetValue(Source)!, result.GetValue(Output)!));
        return command;
    }

    /// <summary>0 when OUT was written; 1 with a message when IN cannot be read or is not a head config.</summary>
    public static int Run(string source, string output)
    {
        try
        {
            var config = Gantry.Patch.HeadConfig.FromJson(File.ReadAllText(source, Encoding.UTF8));
            var bytes = Encoding.ASCII.GetBytes(config.DumpToBase64());
            var signature = SigningKey.Default.Sign(bytes);
            File.WriteAllBytes(output, bytes);
            File.WriteAllBytes(output + PatchSignature.FileSuffix, signature);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"headconfig: {source}: {e.Message}");
            return 1;
        }
    }
}
