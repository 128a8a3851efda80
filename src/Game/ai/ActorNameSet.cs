namespace Game.AI;

/// <summary>An authored list of soldier names; a match works on a copy and hands each name out once.</summary>
[Serializable]
public class ActorNameSet
{
    public List<string> names = new();

    public ActorNameSet()
    {
    }

    public ActorNameSet(IEnumerable<string> names)
    {
        this.names = new List<string>(names);
    }

    /// <summary>A new set with a copy of the names, so that handing names out leaves this one whole.</summary>
    public ActorNameSet Clone() => new(names ?? new List<string>());
}
