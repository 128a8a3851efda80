namespace Quorvex.Framework;

/// <summary>How much a framework logger logs: a line is kept when its level is at most the logger's.</summary>
public enum LogLevel
{
    EXCEPTION = 0,
    ERROR = 1,
    WARNING = 2,
    VERBOSE = 3,
}
