/*
 * Ranks log lines by severity, rising from Info to Error.
 */
namespace Platform.Runtime;

public enum LogLevel { Info, Warning, Error }
