namespace Bench.Match;

/// <summary>Whether a child ended by itself, was killed at its time limit, or with the program that started it.</summary>
public enum ChildEnd
{
    Exited,
    TimedOut,
    Stopped,
}
