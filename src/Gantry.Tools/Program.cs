/*
 * Sets up logging and the framework types before handing the arguments to the command line, whose
 * result becomes the exit code.
 */
using Gantry.Engine.Core;
using Gantry.Runtime;

namespace Gantry.Tools;

/// <summary>gantry-tools: the content pipeline's command line (see <see cref="ToolsCommandLine"/>).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        EngineLog.Logged += entry =>
        {
            // Info entries are dropped; others go to standard error.
            if (entry.Level != LogLevel.Info) Console.Error.WriteLine($"{entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
        };
        FrameworkTypes.Register();
        return ToolsCommandLine.Invoke(args);
    }
}
