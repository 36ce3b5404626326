/*
 * Grades log messages by severity, numbered upwards from Info to Error.
 */
namespace Gantry.Engine.Core;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
