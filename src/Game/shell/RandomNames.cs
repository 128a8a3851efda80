namespace Game.Shell;

/// <summary>The nicknames from which the player's name is drawn; read once from the list the game ships.</summary>
public sealed class RandomNames : Behaviour
{
    public const string RESOURCE = "RandomNames.txt";

    public static readonly string[] RandomNameArray = Read();

    private static string[] Read()
    {
        using var stream = typeof(RandomNames).Assembly.GetManifestResourceStream(RESOURCE)
            ?? throw new InvalidOperationException("the build lacks its nickname list " + RESOURCE);
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        var names = new List<string>(3200);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0)
            {
                names.Add(line);
            }
        }
        return names.ToArray();
    }
}
