using Gantry.Util;
using Gantry.Engine.Core;

namespace Gantry.Formats;

/// <summary>
/// Where the shared utilities write their log lines: the engine's log, as all framework code does.
/// The hooks stay settable so a host or a test can route them elsewhere.
/// </summary>
public static class UtilLog
{
    public static Action<string> Info { get; set; } = message => EngineLog.Info(message);

    public static Action<string> Error { get; set; } = message => EngineLog.Error(message);
}
