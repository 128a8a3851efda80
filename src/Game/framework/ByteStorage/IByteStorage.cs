using Quorvex.Framework;

namespace Quorvex.Service.ByteStorage;

/// <summary>The byte storage service: spans of large in-memory byte blocks.</summary>
public interface IByteStorage : IService
{
    /// <summary>A referenced span of at least <paramref name="size"/> bytes, or null when none can be had.</summary>
    ByteArray? Alloc(int size);
}
