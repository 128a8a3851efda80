namespace Platform.Navigation;

/// <summary>A level cache that cannot be read: wrong format, unsupported version, damaged or cut short.</summary>
public sealed class NavCacheException : Exception
{
    public NavCacheException(string message)
        : base(message)
    {
    }

    public NavCacheException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
