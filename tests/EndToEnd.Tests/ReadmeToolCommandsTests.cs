/*
 * Runs the shell lines found in the README's patch-server section, so a documented command that
 * stops working fails a test. `CodeBlocks` cuts the lines out, and each test picks its block by
 * position and rewrites paths (one also the port) before running it. `AssertSucceeds` runs a line
 * to its end, while `Start` leaves one running. Long-running processes go into `background`, which
 * `Dispose` empties of life before it deletes the folder they write to.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The README's patch-server commands, run as written from the repository root (its /tmp folders
/// moved to a temp folder of the test's own and its port 8080 to a free one).
/// </summary>
public sealed partial class ReadmeToolCommandsTests : IDisposable
{
    // The download question's OK button in a 1280x720 window (from the top-left corner).
    private const string DownloadButton = "493,487";
    private static readonly string Root = FindRoot();

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-e2e-readme-").FullName;
    private readonly List<Process> background = [];

    public void Dispose()
    {
        foreach (var process in background)
        {
            // The whole tree goes, as a command may have started children; waiting for the exit
            // keeps the folder's deletion from racing a process still writing there.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
        Directory.Delete(folder, recursive: true);
    }

    [DisplayFact]
    public void The_self_patching_recipe_builds_serves_and_patches_version_1_to_version_2()
    {
        var port = FreePort();
        var lines = CodeBlocks()[0].Select(line => line.Replace("/tmp/", folder + "/", StringComparison.Ordinal).Replace("8080", port.ToString(), StringComparison.Ordinal)).ToList();
        // `Single` makes the recipe hold exactly one line starting with "dotnet "; the lines above
        // it are the set-up, and it is started separately with extra arguments.
        var run = lines.Single(line => line.StartsWith("dotnet ", StringComparison.Ordinal));
        var log = Path.Combine(folder, "run.log");

        foreach (var line in lines.TakeWhile(line => line != run))
        {
            // The "&" is cut off because bash would otherwise background the command and exit,
            // leaving a `Process` that no longer stands for the server.
            if (line.EndsWith('&')) background.Add(Start(line.TrimEnd('&', ' ')));
            else AssertSucceeds(line);
        }
        WaitUntilListening(port);
        // Forty clicks on one point, "60:493,487" to "2400:493,487", so the test need not know
        // when the question appears.
        var clicks = Enumerable.Range(1, 40).SelectMany(i => new[] { "--click", $"{60 * i}:{DownloadButton}" });
        var desktop = Start($"{run} --frames 100000 --log {log} {string.Join(' ', clicks)}");
        background.Add(desktop);
        WaitFor(desktop, () => RunLog.ReadShared(log).Contains("Start-up: GameEntry.OnGameStart called", StringComparison.Ordinal), "the game entry was never reached");

        var written = RunLog.ReadShared(log);
        Assert.True(written.Contains("Patch: the package has version 1, the server 2", StringComparison.Ordinal) && written.Contains("version 2 is installed", StringComparison.Ordinal), written);
    }

    [Fact]
    public async Task The_other_tool_commands_build_serve_and_write_a_head_config()
    {
        var patch = Path.Combine(folder, "patch");
        File.WriteAllText(Path.Combine(folder, "head.json"), """[[{ "Key": "luaCode", "Value": "7" }]]""");
        // Only the whole upper-case words change: OUT becomes "out" in the test's folder. The
        // leading space in " head.json" limits that replacement to a name standing as its own
        // argument.
        var lines = CodeBlocks()[1].Select(line => Regex.Replace(line, @"\b(OUT|PATCH)\b", match => Path.Combine(folder, match.Value.ToLowerInvariant()))
            .Replace(" head.json", " " + Path.Combine(folder, "head.json"), StringComparison.Ordinal)
            .Replace(" a.log", " " + Path.Combine(folder, "a.log"), StringComparison.Ordinal)).ToList();

        AssertSucceeds(lines[0]);
        // The server stays up while `lines[2]` runs, so the request below also shows that a head
        // config written later is served without a restart.
        var serve = Start(lines[1]);
        background.Add(serve);
        // The port is known only from the first line printed; if output ends before one, the empty
        // string fails the match.
        var url = ServingLine().Match(await serve.StandardOutput.ReadLineAsync() ?? "");
        Assert.True(url.Success, "serve printed no address");
        AssertSucceeds(lines[2]);

        using var client = new HttpClient();
        var answer = await client.GetAsync(url.Groups["url"].Value + "head_config_android");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(File.ReadAllBytes(Path.Combine(patch, "head_config_android")), await answer.Content.ReadAsByteArrayAsync());
        Assert.True(File.Exists(Path.Combine(patch, "head_config_android.sig")));
        // Polled, since the log line may be written after the client has its answer.
        WaitFor(serve, () => RunLog.ReadShared(Path.Combine(folder, "a.log")).Contains("GET /head_config_android \"-\" 200", StringComparison.Ordinal), "the access log has no line for the request");
    }

    // The shell lines of the fenced blocks in the README's patch-server section, without their comments.
    private static List<string[]> CodeBlocks()
    {
        var readme = File.ReadAllText(Path.Combine(Root, "README.md"));
        var section = readme[readme.IndexOf("## The patch server", StringComparison.Ordinal)..];
        // Searching from 1 for "\n## " finds the next heading of the same level, as "###" does not
        // match. If there is none, the index is -1 and the range throws.
        section = section[..section.IndexOf("\n## ", 1, StringComparison.Ordinal)];
        return [.. CodeBlock().Matches(section).Select(block => block.Groups["body"].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => Comment().Replace(line, "").Trim()).ToArray())];
    }

    private Process Start(string line)
    {
        var start = new ProcessStartInfo("bash") { WorkingDirectory = Root, UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        // `exec` replaces bash with the command, so exit code, `HasExited` and `Kill` concern the
        // command itself.
        start.ArgumentList.Add("exec " + line);
        return Process.Start(start) ?? throw new InvalidOperationException("bash did not start");
    }

    private void AssertSucceeds(string line)
    {
        using var process = Start(line + " 2>&1");
        // Reading begins before the wait, or a command filling the pipe would block until the
        // time-out. A killed command's exit code is not zero, so a time-out fails the same
        // assertion.
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        Assert.True(process.ExitCode == 0, $"{line}\nexit code {process.ExitCode}: {output.Result}");
    }

    private static void WaitFor(Process process, Func<bool> done, string failure) => DesktopWait.Until(() => process.HasExited, done, failure);

    /// <summary>
    /// No process is passed in, so the condition `WaitFor` ties to an exit is constantly false
    /// here.
    /// </summary>
    private static void WaitUntilListening(int port) =>
        DesktopWait.Until(() => false, () =>
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                return false;
            }
        }, "the patch server never listened on port " + port);

    private static int FreePort()
    {
        // Port 0 lets the system choose; disposing the listener on return frees the port for the
        // server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string FindRoot()
    {
        // Climbs from the test binaries to the nearest folder holding both files; a README alone
        // is not enough.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "gantry-tools")) && File.Exists(Path.Combine(folder.FullName, "README.md"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"```\n(?<body>.*?)```", RegexOptions.Singleline)]
    private static partial Regex CodeBlock();

    /// <summary>
    /// Needs two blanks before "#" and one after: "serve  # note" becomes "serve", while "serve #
    /// note" stays whole.
    /// </summary>
    [GeneratedRegex(@"\s{2,}#\s.*$")]
    private static partial Regex Comment();

    [GeneratedRegex(@"at (?<url>http://127\.0\.0\.1:\d+/)")]
    private static partial Regex ServingLine();
}
