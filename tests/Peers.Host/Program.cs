using System.Runtime.InteropServices;

namespace Peers.Host;

/// <summary>
/// The server doubles as a program, for an online match played by hand: the battle server and the
/// matchmaking server on 127.0.0.1, until Ctrl+C or the time given. Exit codes: 0 stopped, 1 a
/// server could not start, 2 bad options.
/// </summary>
public static class Program
{
    public const int EXIT_OK = 0;
    public const int EXIT_FAILED = 1;
    public const int EXIT_BAD_OPTIONS = 2;

    public const string NAME = "peers";

    public static int Main(string[] args)
    {
        var parsed = PeersOptions.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.Write(PeersOptions.Help(NAME));
            return EXIT_OK;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"{NAME}: {parsed.Error}");
            Console.Error.WriteLine($"Try '{NAME} --help'.");
            return EXIT_BAD_OPTIONS;
        }

        using var stop = new ManualResetEvent(false);
        using var interrupt = OnSignal(PosixSignal.SIGINT, stop);
        using var terminate = OnSignal(PosixSignal.SIGTERM, stop);
        PeersHost host;
        try
        {
            host = new PeersHost(options, Console.Out);
        }
        catch (ServerCannotListen e)
        {
            Console.Error.WriteLine($"{NAME}: {e.Message}");
            return EXIT_FAILED;
        }
        using (host)
        {
            host.Announce();
            host.Run(stop, options.Seconds is { } seconds ? TimeSpan.FromSeconds(seconds) : null);
        }
        Console.Out.WriteLine($"{NAME}: stopped");
        return EXIT_OK;
    }

    /// <summary>Ctrl+C and a termination stop the servers in order instead of ending the process where it is.</summary>
    private static PosixSignalRegistration? OnSignal(PosixSignal signal, ManualResetEvent stop)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                stop.Set();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }
}
