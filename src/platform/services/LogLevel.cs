/*
 * Grades debug log lines by severity; a default LogEntry reads as Info, value 0.
 */
namespace DigRace.Platform.Services;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
