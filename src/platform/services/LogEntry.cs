namespace DigRace.Platform.Services;

/// <summary>One line of the debug log, without its level prefix.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
