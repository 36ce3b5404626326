using Gantry.Startup;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>The sample game asking to stop from its own scripts: the process ends by itself, in order, with exit code 0.</summary>
public sealed class ScriptedStopTests : IDisposable
{
    private const string OpenButton = "1093,333";

    private readonly string folder = Directory.CreateTempSubdirectory("gantry-stop-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A game entry that opens the main window and runs <paramref name="onStart"/>; its open button runs <paramref name="onClick"/>.</summary>
    private static string GameEntry(string onStart, string onClick = "") => $$"""
        local MainWindow = require("demo.mainwindow")
        GameEntry = {}
        function GameEntry.OnGameStart()
            PatchCanvas.Instance:Close()
            MainWindow.OnOpenClicked = function() {{onClick}} end
            MainWindow.Open()
            {{onStart}}
        end
        function GameEntry.OnGameStop() Debug.Log("Demo: GameEntry.OnGameStop") end
        """;

    public static TheoryData<string, string, string> Stops => new()
    {
        { "from the game entry", GameEntry("Debug.Log('Demo: stop asked') CoreRunner.StopGame() Debug.Log('Demo: entry returns')"), "" },
        { "from a click handler", GameEntry("", "Debug.Log('Demo: stop asked') CoreRunner.StopGame() Debug.Log('Demo: entry returns')"), OpenButton },
        { "from a routine", GameEntry("Routine.Start(function() Routine.WaitFrames(5) Debug.Log('Demo: stop asked') CoreRunner.StopGame() Debug.Log('Demo: entry returns') end)"), "" },
        { "through os.exit", GameEntry("Debug.Log('Demo: stop asked') os.exit(true) Debug.Log('Demo: entry returns')"), "" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stop_asked_for_by_a_script_runs_the_game_stop_the_teardown_and_the_exit_in_order(string how, string gameEntry, string click)
    {
        var package = DemoSample.Build(Path.Combine(folder, "build"), new Dictionary<string, string?> { ["lua/GameEntry.lua"] = gameEntry });
        var log = Path.Combine(folder, "run.log");
        // The window opens after a start-up whose length in frames depends on the machine's speed, so the
        // click is repeated until one lands; the first that does ends the run.
        string[] clicks = click == "" ? [] : [.. new[] { 100, 400, 1000, 2500, 6000, 15000 }.SelectMany(frame => new[] { "--click", $"{frame}:{click}" })];

        // No frame limit: the run ends only because the script stopped it.
        var (exitCode, output) = DesktopProcess.Run(["--headless", "--package", package, "--data", Path.Combine(folder, "data"), "--log", log, .. clicks]);

        Assert.True(exitCode == 0, $"{how}: exit code {exitCode}: {output}");
        var lines = File.ReadAllLines(log);
        string[] inOrder = ["Demo: stop asked", "Demo: entry returns", "Demo: GameEntry.OnGameStop", Steward.GameStoppedMessage];
        var positions = inOrder.Select(text => Array.FindIndex(lines, line => line.Contains(text, StringComparison.Ordinal))).ToArray();
        Assert.True(positions.All(p => p >= 0) && positions.Zip(positions.Skip(1)).All(pair => pair.First < pair.Second),
            how + ":\n" + string.Join("\n", lines));
        Assert.Single(lines, line => line.Contains("Demo: GameEntry.OnGameStop", StringComparison.Ordinal));
    }
}
