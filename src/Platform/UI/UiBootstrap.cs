using System.Runtime.CompilerServices;

namespace Platform.UI;

/// <summary>
/// Gives every new host its GUI recorder at once, so the first frame's GUI pass is recorded even
/// before anything asks for it.
/// </summary>
internal static class UiBootstrap
{
#pragma warning disable CA2255 // The engine layer owns its hosts; wiring them up at load is intended.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Host.ProcessReset += OnHostCreated;

    private static void OnHostCreated() => Host.Current?.Module<GuiRecorder>();
}
