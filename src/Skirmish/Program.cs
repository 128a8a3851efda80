namespace Skirmish;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("No level is installed yet.");
        return 0;
    }
}
