namespace Platform;

/// <summary>
/// What a whole file of a store holds: its entries by key, each as its store reads it (a number
/// or a text), and the mark of the save that wrote it (none in a file an earlier build wrote).
/// </summary>
public sealed record StoredSave(IReadOnlyDictionary<string, object> Values, SaveMark? Mark)
{
    /// <summary>Each entry as a key and value pair, to weigh what one file holds against another.</summary>
    public IEnumerable<(string Key, object Value)> Pairs => Values.Select(v => (v.Key, v.Value));
}

/// <summary>
/// How the run that holds the stored files reads and weighs one store's files: the store's file
/// name, its own reading of a whole file (null for bytes that are none, a save cut short among
/// them), why a save holds what no save of the game writes (null when it could have been written),
/// and, for copies an earlier build saved without a mark, whether a save of the first could have
/// been made over the second: it holds all the second holds.
/// </summary>
public sealed record StoreRules(
    string FileName,
    Func<byte[], StoredSave?> Read,
    Func<StoredSave, string?> Impossible,
    Func<StoredSave, StoredSave, bool> Covers);
