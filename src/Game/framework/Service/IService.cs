namespace Quorvex.Framework;

/// <summary>A service hosted by the service centre: run once, pulsed every frame, terminated with the centre.</summary>
public interface IService
{
    /// <summary>Unique among the installed services.</summary>
    string Id { get; }

    /// <summary>Starts the service; it calls <see cref="IServiceRunner.Ready"/> once it can be used.</summary>
    void Run(IServiceRunner runner);

    void Pulse(float delta);

    void Terminate();
}
