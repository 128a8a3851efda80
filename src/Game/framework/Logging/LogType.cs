namespace Quorvex.Framework;

/// <summary>Where a framework logger's output goes; the bit of value 2 enables the file.</summary>
public enum LogType
{
    DISABLE = 0,
    CONSOLE = 1,
    FILE = 2,
    MIXED = 3,
}
