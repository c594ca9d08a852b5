/*
 * Holds one log message with its level and UTC time.
 */
namespace Platform.Runtime;

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Utc);
