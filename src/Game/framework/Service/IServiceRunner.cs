namespace Quorvex.Framework;

/// <summary>What a service sees of the runner that hosts it.</summary>
public interface IServiceRunner
{
    /// <summary>The service is ready to be used: from now on it is handed out, pulsed and drawn.</summary>
    void Ready();
}
