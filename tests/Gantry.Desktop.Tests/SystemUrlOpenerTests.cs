/*
 * Runs SystemUrlOpener against a fake opener script in a temporary folder, to show that the
 * address arrives as one unsplit, unexpanded argument. The script reports through a file, which
 * the test waits for and then reads.
 */
namespace Gantry.Desktop.Tests;

public sealed class SystemUrlOpenerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-opener-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void An_address_full_of_shell_characters_reaches_the_opener_program_as_its_one_argument()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A stand-in "xdg-open" first on the search path records how many arguments it got and what they were.
        var record = Path.Combine(folder, "arguments.txt");
        var opener = Path.Combine(folder, "xdg-open");
        // Writing to a .part file and renaming it means the record appears only once it is
        // complete, so the waiting test cannot read half of it.
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.part' && mv '{record}.part' '{record}'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var url = new Uri("https://example.com/a b;touch x?q=$(id)&r=`id`|x' \"y\" --help");
        var path = Environment.GetEnvironmentVariable("PATH");
        // PATH belongs to the whole process, so the finally block puts it back.
        Environment.SetEnvironmentVariable("PATH", folder + Path.PathSeparator + path);
        try
        {
            new SystemUrlOpener().Open(url);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }

        // Open may return before the script has finished.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(record), TimeSpan.FromSeconds(30)), "the opener did not run");
        // The first line is the argument count, the second the argument itself.
        Assert.Equal(["1", url.AbsoluteUri], File.ReadAllLines(record));
    }
}
