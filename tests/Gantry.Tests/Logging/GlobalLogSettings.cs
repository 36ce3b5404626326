using Gantry.Config;


namespace Gantry.Tests.Logging;

/// <summary>
/// Tests that change the process-wide log settings (<see cref="GameConfig.CurLogLevel"/>, the stack
/// settings of <see cref="Debug"/>, the process's log file) run one after another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalLogSettings
{
    public const string Name = "Global log settings";
}

/// <summary>Sets the log level for one test and puts the old one back.</summary>
public sealed class LogLevelScope : IDisposable
{
    private readonly int previous = GameConfig.CurLogLevel;

    public LogLevelScope(int level) => GameConfig.CurLogLevel = level;

    public void Dispose() => GameConfig.CurLogLevel = previous;
}
