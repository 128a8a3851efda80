using Platform;

namespace Skirmish;

public static class Program
{
    public static int Main(string[] args)
    {
        using var host = new Host(new HostOptions { EchoLog = Console.Error });
        int index = Scenes.Register("Empty", _ => { });
        Scenes.Load(index);
        host.Step();
        Console.WriteLine($"Loaded scene '{Scenes.Active.Name}'. No level is installed yet.");
        return 0;
    }
}
