namespace Vantor.Engine.Services;

/// <summary>One log line: its level and the message exactly as the caller wrote it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);
