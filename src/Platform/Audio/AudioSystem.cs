/*
 * Advances playing sources on the host's audio step and logs plays in a fixed-size ring. A source
 * enters through Track and stays in the playing list until its Advance returns false; its own
 * Tracked flag prevents a second entry. Record fills the log independently of that list, and
 * History copies it out oldest first. Attach hooks up the stepping and also prunes the log after
 * each scene load.
 */
namespace Platform;

/// <summary>Per-host audio: listeners, the global listener volume and pause, playing sources and a log of plays.</summary>
internal sealed class AudioSystem : IHostModule
{
    public const int HistoryCapacity = 256;

    private readonly List<AudioListener> listeners = new();
    private readonly List<AudioSource?> playing = new();
    private readonly AudioPlayRecord[] history = new AudioPlayRecord[HistoryCapacity];
    /// <summary>
    /// Live records fill historyCount slots from historyStart onwards, wrapping past the end of the
    /// array.
    /// </summary>
    private int historyStart;
    private int historyCount;
    private bool holes;

    public float ListenerVolume = 1f;
    public bool Paused;

    /// <summary>
    /// Counts Record calls since the last ClearHistory; overwriting or pruning records does not
    /// lower it.
    /// </summary>
    public long PlaysRecorded { get; private set; }

    public void Attach(Host host)
    {
        host.AddHook(HookPlace.AudioStep, Step);
        host.Scenes.SceneLoaded += _ => ForgetDestroyedSources();
    }

    public AudioListener? ActiveListener
    {
        get
        {
            foreach (var l in listeners)
            {
                if (!l.IsDestroyed) return l;
            }
            return null;
        }
    }

    public void AddListener(AudioListener listener)
    {
        if (listeners.Contains(listener)) return;
        // Keeps the list in ascending Id order, so ActiveListener picks the lowest live Id
        // whatever the order of adding.
        int i = listeners.Count;
        while (i > 0 && listeners[i - 1].Id > listener.Id) i--;
        listeners.Insert(i, listener);
    }

    public void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    public void Track(AudioSource source)
    {
        if (source.Tracked) return;
        source.Tracked = true;
        playing.Add(source);
    }

    public void Record(AudioSource source, AudioClip clip, bool oneShot, float volume, float pitch)
    {
        var record = new AudioPlayRecord(Clock.FrameCount, source, clip, oneShot, volume, pitch);
        // When full, this lands on the oldest record: start 10 and count 256 give slot 10, and the
        // start then moves to 11.
        int index = (historyStart + historyCount) % HistoryCapacity;
        history[index] = record;
        if (historyCount < HistoryCapacity) historyCount++;
        else historyStart = (historyStart + 1) % HistoryCapacity;
        PlaysRecorded++;
    }

    public List<AudioPlayRecord> History()
    {
        var list = new List<AudioPlayRecord>(historyCount);
        for (int i = 0; i < historyCount; i++) list.Add(history[(historyStart + i) % HistoryCapacity]);
        return list;
    }

    /// <summary>
    /// Drops the plays of sources that are gone. A record holds its source, and through it the
    /// source's whole former scene, so without this every level left would stay in memory until
    /// the log wrapped round.
    /// </summary>
    private void ForgetDestroyedSources()
    {
        // Compacts in place, oldest first; kept never passes i, so a write cannot hit a record
        // still to be read.
        int kept = 0;
        for (int i = 0; i < historyCount; i++)
        {
            var record = history[(historyStart + i) % HistoryCapacity];
            if (record.Source.IsDestroyed) continue;
            history[(historyStart + kept) % HistoryCapacity] = record;
            kept++;
        }
        // Vacated slots must be cleared too, or they would still hold their sources.
        for (int i = kept; i < historyCount; i++) history[(historyStart + i) % HistoryCapacity] = default;
        historyCount = kept;
    }

    public void ClearHistory()
    {
        Array.Clear(history);
        historyStart = 0;
        historyCount = 0;
        PlaysRecorded = 0;
    }

    private void Step()
    {
        double dt = Clock.UnscaledDeltaTime;
        // Fixing the count leaves sources tracked during this pass to the next step.
        int count = playing.Count;
        for (int i = 0; i < count; i++)
        {
            var s = playing[i];
            if (s == null) continue;
            if (!s.Advance(dt, Paused))
            {
                s.Tracked = false;
                // Leaves a hole so later indices stay valid during the loop; the holes are removed
                // together afterwards.
                playing[i] = null;
                holes = true;
            }
        }
        if (holes)
        {
            playing.RemoveAll(s => s == null);
            holes = false;
        }
    }
}
