// Declares every subsystem namespace, so the global usings hold (also in other assemblies)
// before a subsystem has its first type.
namespace Game.Battle
{
    internal static class NamespaceMarker
    {
    }
}

namespace Game.Player
{
    internal static class NamespaceMarker
    {
    }
}

namespace Game.AI
{
    internal static class NamespaceMarker
    {
    }
}

namespace Game.Net
{
    internal static class NamespaceMarker
    {
    }
}

namespace Game.Shell
{
    internal static class NamespaceMarker
    {
    }
}

namespace Game.Ads
{
    internal static class NamespaceMarker
    {
    }
}

namespace Game.Framework
{
    internal static class NamespaceMarker
    {
    }
}

namespace Game.Content
{
    internal static class NamespaceMarker
    {
    }
}
