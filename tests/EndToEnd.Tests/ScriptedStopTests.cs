using Gantry.Startup;
using Gantry.Tests.Startup;

namespace EndToEnd.Tests;

/// <summary>The sample game asking to stop from its own scripts: the process ends by itself, in order, with exit code 0.</summary>
public sealed class ScriptedStopTests : IDisposable
{
    // Window pixels from the top-left corner of the main window's open button, and a point on its face with the face's colour.
    private static readonly (int X, int Y) OpenButton = (1093, 333);
    private static readonly (int X, int Y, int R, int G, int B) OpenButtonFace = (990, 300, 50, 100, 200);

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

    public static TheoryData<string, string, bool> Stops => new()
    {
        { "from the game entry", GameEntry("Debug.Log('Demo: stop asked') CoreRunner.StopGame() Debug.Log('Demo: entry returns')"), false },
        { "from a click handler", GameEntry("", "Debug.Log('Demo: stop asked') CoreRunner.StopGame() Debug.Log('Demo: entry returns')"), true },
        { "from a routine", GameEntry("Routine.Start(function() Routine.WaitFrames(5) Debug.Log('Demo: stop asked') CoreRunner.StopGame() Debug.Log('Demo: entry returns') end)"), false },
        { "through os.exit", GameEntry("Debug.Log('Demo: stop asked') os.exit(true) Debug.Log('Demo: entry returns')"), false },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stop_asked_for_by_a_script_runs_the_game_stop_the_teardown_and_the_exit_in_order(string how, string gameEntry, bool byClick)
    {
        var package = DemoSample.Build(Path.Combine(folder, "build"), new Dictionary<string, string?> { ["lua/GameEntry.lua"] = gameEntry });
        var log = Path.Combine(folder, "run.log");

        // No frame limit: the run ends only because the script stopped it.
        var (exitCode, output) = byClick
            ? RunClickingOpen(package, log)
            : DesktopProcess.Run("--headless", "--package", package, "--data", Path.Combine(folder, "data"), "--log", log);

        Assert.True(exitCode == 0, $"{how}: exit code {exitCode}: {output}");
        var lines = File.ReadAllLines(log);
        string[] inOrder = ["Demo: stop asked", "Demo: entry returns", "Demo: GameEntry.OnGameStop", Steward.GameStoppedMessage];
        var positions = inOrder.Select(text => Array.FindIndex(lines, line => line.Contains(text, StringComparison.Ordinal))).ToArray();
        Assert.True(positions.All(p => p >= 0) && positions.Zip(positions.Skip(1)).All(pair => pair.First < pair.Second),
            how + ":\n" + string.Join("\n", lines));
        Assert.Single(lines, line => line.Contains("Demo: GameEntry.OnGameStop", StringComparison.Ordinal));
    }

    /// <summary>Runs in a window and clicks the open button once, with the real mouse, when it is drawn.</summary>
    private (int ExitCode, string Output) RunClickingOpen(string package, string log)
    {
        using var desktop = DesktopProcess.StartDriven(log, "--package", package, "--data", Path.Combine(folder, "data"));
        Screenshots.GrabWhen(desktop, Path.Combine(folder, "open.png"), image => Screenshots.Shows(image, OpenButtonFace), "the open button");
        RealInput.Over(desktop, "Gantry", new RunLog(desktop, log)).Click(OpenButton.X, OpenButton.Y);
        return desktop.WaitForExit();
    }
}
