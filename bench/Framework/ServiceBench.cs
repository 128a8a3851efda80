/*
 * Builds a host with one service object, steps it once and only then looks up the storage;
 * disposal takes these down in reverse, the object before the host.
 */
using Platform;
using Quorvex.Framework;
using Quorvex.Service.ByteStorage;

namespace Bench.Framework;

/// <summary>A host with a service centre and the byte storage installed, for the framework benchmarks.</summary>
internal sealed class ServiceBench : IDisposable
{
    public ServiceBench(bool multithreading)
    {
        Host = new Host();
        Object = new SceneObject("Services");
        Center = Object.AddComponent<ServiceCenter>();
        // Set before the host's first step, so the step already runs with the chosen mode.
        Center.UseMultithreading = multithreading;
        Object.AddComponent<ByteStorageInstaller>();
        Host.Step();
        Storage = ServiceCenter.GetService<IByteStorage>()!;
    }

    public Host Host { get; }

    public SceneObject Object { get; }

    public ServiceCenter Center { get; }

    public IByteStorage Storage { get; }

    public void Dispose()
    {
        // Taken before the centre is destroyed with its object; null skips the wait below.
        var worker = Center.WorkerThread;
        World.DestroyImmediate(Object);
        // Waits at most five seconds; the host is disposed even if the thread is still running.
        worker?.Join(TimeSpan.FromSeconds(5));
        Host.Dispose();
    }
}
