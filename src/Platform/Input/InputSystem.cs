using Platform.UI;

namespace Platform;

/// <summary>
/// The device input of one host: fingers on the screen, keys, named buttons and axes, and typed text.
/// Nothing moves unless a test injects it. Injected events are applied at the start of a later frame
/// (in the host's input phase, before physics and the per-frame step), in the order they were given;
/// pointer events are then hit-tested and delivered to UI widgets by <see cref="UiSystem"/>.
/// Inject from the main thread (tests do); other threads go through <see cref="Host.Post"/>.
/// </summary>
public sealed class InputSystem : IHostModule
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly List<InputEvent> queue = new();
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly int[] keyDownFrame = new int[KeyCount];
    private readonly int[] keyUpFrame = new int[KeyCount];
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly List<Finger> fingers = new();
    private readonly List<Finger> spareFingers = new();
    private readonly List<Touch> frameTouches = new();
    private Host? host;
    private long sequence;
    private int heldKeys;
    private int lastPressFrame = int.MinValue;

    public InputSystem()
    {
        Array.Fill(keyDownFrame, int.MinValue);
        Array.Fill(keyUpFrame, int.MinValue);
    }

    /// <summary>The input of the running host, or null when none runs.</summary>
    internal static InputSystem? CurrentOrNull => Host.Current?.Module<InputSystem>();

    public void Attach(Host owner)
    {
        host = owner;
        owner.AddHook(HookPlace.PointerEvents, ApplyDueEvents);
    }

    // Injection: touches ---------------------------------------------------------------------------

    /// <summary>A finger touches the screen at a pixel position (y up) in the next frame.</summary>
    public void Down(int pointerId, Vector2 position) => Enqueue(0, InputEventKind.PointerDown, pointerId, position);

    /// <summary>A finger that is down moves to a pixel position in the next frame.</summary>
    public void Move(int pointerId, Vector2 position) => Enqueue(0, InputEventKind.PointerMove, pointerId, position);

    /// <summary>A finger that is down lifts at a pixel position in the next frame.</summary>
    public void Up(int pointerId, Vector2 position) => Enqueue(0, InputEventKind.PointerUp, pointerId, position);

    /// <summary>
    /// A tap: the finger goes down in the next frame and lifts <paramref name="holdFrames"/> frames later
    /// (0 lifts it in the same frame). Returns how many frames to step until the tap is complete.
    /// </summary>
    public int Tap(Vector2 position, int pointerId = 0, int holdFrames = 1)
    {
        if (holdFrames < 0) throw new ArgumentOutOfRangeException(nameof(holdFrames), holdFrames, "A tap cannot be held for fewer than 0 frames.");
        Enqueue(0, InputEventKind.PointerDown, pointerId, position);
        Enqueue(holdFrames, InputEventKind.PointerUp, pointerId, position);
        return holdFrames + 1;
    }

    /// <summary>
    /// A tap on the centre of a widget's rectangle as it is now (the widget may be covered: the tap goes
    /// to whatever is on top there). Returns how many frames to step until the tap is complete.
    /// </summary>
    public int TapOn(Component widget, int pointerId = 0, int holdFrames = 1)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (!widget.Exists()) throw new ArgumentException("Cannot tap a destroyed widget.", nameof(widget));
        return Tap(RectLayout.For(widget.Owner).ScreenRect.Center, pointerId, holdFrames);
    }

    /// <summary>
    /// A drag: down at <paramref name="from"/> in the next frame, then one move per frame in equal steps
    /// reaching <paramref name="to"/> after <paramref name="frames"/> moves, and the lift in the frame after
    /// that. Returns how many frames to step until the finger is up.
    /// </summary>
    public int Drag(int pointerId, Vector2 from, Vector2 to, int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A drag needs at least one frame of movement.");
        Enqueue(0, InputEventKind.PointerDown, pointerId, from);
        for (int i = 1; i <= frames; i++)
        {
            Enqueue(i, InputEventKind.PointerMove, pointerId, Mathx.LerpUnclamped(from, to, i / (float)frames));
        }
        Enqueue(frames + 1, InputEventKind.PointerUp, pointerId, to);
        return frames + 2;
    }

    // Injection: keys, buttons, axes, text ---------------------------------------------------------

    public void PressKey(KeyCode key) => Enqueue(0, InputEventKind.KeyDown, key: key);

    public void ReleaseKey(KeyCode key) => Enqueue(0, InputEventKind.KeyUp, key: key);

    /// <summary>Presses a key in the next frame and releases it in the one after; returns the frames it takes.</summary>
    public int TapKey(KeyCode key)
    {
        Enqueue(0, InputEventKind.KeyDown, key: key);
        Enqueue(1, InputEventKind.KeyUp, key: key);
        return 2;
    }

    public void PressButton(string name) => Enqueue(0, InputEventKind.ButtonDown, name: RequireName(name));

    public void ReleaseButton(string name) => Enqueue(0, InputEventKind.ButtonUp, name: RequireName(name));

    /// <summary>Presses a named button in the next frame and releases it in the one after; returns the frames it takes.</summary>
    public int TapButton(string name)
    {
        Enqueue(0, InputEventKind.ButtonDown, name: RequireName(name));
        Enqueue(1, InputEventKind.ButtonUp, name: RequireName(name));
        return 2;
    }

    /// <summary>Sets a named axis from the next frame on; it keeps the value until set again.</summary>
    public void SetAxis(string name, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"Axis '{name}' needs a finite value.");
        Enqueue(0, InputEventKind.Axis, name: RequireName(name), value: value);
    }

    /// <summary>Types text into the focused input field in the next frame; a line break submits it.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Enqueue(0, InputEventKind.Text, name: text);
    }

    /// <summary>True while injected events are still waiting for their frame.</summary>
    public bool HasPendingEvents => queue.Count > 0;

    // Queries ---------------------------------------------------------------------------------------

    public bool IsKeyDown(KeyCode key) => Valid(key) && keyHeld[(int)key];

    public bool WasKeyPressed(KeyCode key) => Valid(key) && keyDownFrame[(int)key] == Clock.FrameCount;

    public bool WasKeyReleased(KeyCode key) => Valid(key) && keyUpFrame[(int)key] == Clock.FrameCount;

    public bool AnyKeyDown => heldKeys > 0;

    /// <summary>A key or a finger went down in this frame.</summary>
    public bool AnyPressedThisFrame => lastPressFrame == Clock.FrameCount;

    public bool IsButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Held;

    public bool WasButtonPressed(string name) => buttons.TryGetValue(name, out var b) && b.DownFrame == Clock.FrameCount;

    public bool WasButtonReleased(string name) => buttons.TryGetValue(name, out var b) && b.UpFrame == Clock.FrameCount;

    public float GetAxis(string name) => axes.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Fingers seen this frame, including those that lifted in it.</summary>
    public int TouchCount => frameTouches.Count;

    public Touch GetTouch(int index) => frameTouches[index];

    /// <summary>Whether a finger with that id is on the screen now.</summary>
    public bool IsPointerDown(int pointerId) => FindFinger(pointerId) != null;

    // Frame work ------------------------------------------------------------------------------------

    private void Enqueue(int framesAhead, InputEventKind kind, int pointerId = 0, Vector2 position = default,
        KeyCode key = KeyCode.None, string? name = null, float value = 0f)
    {
        if (kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp &&
            !(float.IsFinite(position.X) && float.IsFinite(position.Y)))
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "Pointer positions must be finite.");
        }
        if (kind is InputEventKind.KeyDown or InputEventKind.KeyUp && !Valid(key))
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key.");
        }
        var e = new InputEvent(Clock.FrameCount + 1 + framesAhead, sequence++, kind, pointerId, position, key, name, value);
        // Keep the queue ordered by frame, then by injection order.
        int at = queue.Count;
        while (at > 0 && queue[at - 1].DueFrame > e.DueFrame) at--;
        queue.Insert(at, e);
    }

    private void ApplyDueEvents()
    {
        BeginTouchFrame();
        int frame = Clock.FrameCount;
        int done = 0;
        // Events may be injected while others are applied (a handler calling Tap); they land later in the queue.
        while (done < queue.Count && queue[done].DueFrame <= frame)
        {
            Apply(queue[done]);
            done++;
        }
        if (done > 0) queue.RemoveRange(0, done);
        EndTouchFrame();
    }

    private void Apply(in InputEvent e)
    {
        var ui = host!.Module<UiSystem>();
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
            {
                var existing = FindFinger(e.PointerId);
                if (existing != null)
                {
                    Log.Warning($"Pointer {e.PointerId} went down while already down; lifting it first.");
                    Lift(existing, existing.Position, ui);
                }
                var f = spareFingers.Count > 0 ? Pop(spareFingers) : new Finger();
                f.Reset(e.PointerId, e.Position, Clock.FrameCount);
                fingers.Add(f);
                lastPressFrame = Clock.FrameCount;
                ui.Pointers.Down(e.PointerId, e.Position);
                break;
            }
            case InputEventKind.PointerMove:
            {
                var f = FindFinger(e.PointerId);
                if (f == null)
                {
                    Log.Warning($"Pointer {e.PointerId} moved while not down; ignored.");
                    break;
                }
                MoveFinger(f, e.Position, ui);
                break;
            }
            case InputEventKind.PointerUp:
            {
                var f = FindFinger(e.PointerId);
                if (f == null)
                {
                    Log.Warning($"Pointer {e.PointerId} lifted while not down; ignored.");
                    break;
                }
                Lift(f, e.Position, ui);
                break;
            }
            case InputEventKind.KeyDown:
                SetKey(e.Key, true);
                if (e.Key is KeyCode.Return or KeyCode.KeypadEnter) ui.SubmitFocused();
                break;
            case InputEventKind.KeyUp:
                SetKey(e.Key, false);
                break;
            case InputEventKind.ButtonDown:
                SetButton(e.Name!, true);
                break;
            case InputEventKind.ButtonUp:
                SetButton(e.Name!, false);
                break;
            case InputEventKind.Axis:
                axes[e.Name!] = e.Value;
                break;
            case InputEventKind.Text:
                ui.TypeIntoFocused(e.Name!);
                break;
        }
    }

    private void MoveFinger(Finger f, Vector2 position, UiSystem ui)
    {
        if (position == f.Position) return;
        f.FrameDelta += position - f.Position;
        f.Position = position;
        f.MovedFrame = Clock.FrameCount;
        ui.Pointers.Move(f.Id, position);
    }

    private void Lift(Finger f, Vector2 position, UiSystem ui)
    {
        // A lift away from the last position carries that last movement as a move first.
        MoveFinger(f, position, ui);
        fingers.Remove(f);
        frameTouches.Add(new Touch(f.Id, f.Position, f.FrameDelta, TouchPhase.Ended));
        spareFingers.Add(f);
        ui.Pointers.Up(f.Id, position);
    }

    private void BeginTouchFrame()
    {
        frameTouches.Clear();
        foreach (var f in fingers) f.FrameDelta = Vector2.Zero;
    }

    private void EndTouchFrame()
    {
        int frame = Clock.FrameCount;
        foreach (var f in fingers)
        {
            var phase = f.DownFrame == frame ? TouchPhase.Began : f.MovedFrame == frame ? TouchPhase.Moved : TouchPhase.Stationary;
            frameTouches.Add(new Touch(f.Id, f.Position, f.FrameDelta, phase));
        }
    }

    private Finger? FindFinger(int id)
    {
        foreach (var f in fingers)
        {
            if (f.Id == id) return f;
        }
        return null;
    }

    private void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if (keyHeld[k] == down) return;
        keyHeld[k] = down;
        heldKeys += down ? 1 : -1;
        if (down)
        {
            keyDownFrame[k] = Clock.FrameCount;
            lastPressFrame = Clock.FrameCount;
        }
        else
        {
            keyUpFrame[k] = Clock.FrameCount;
        }
    }

    private void SetButton(string name, bool down)
    {
        if (!buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            buttons[name] = b;
        }
        if (b.Held == down) return;
        b.Held = down;
        if (down) b.DownFrame = Clock.FrameCount;
        else b.UpFrame = Clock.FrameCount;
    }

    private static bool Valid(KeyCode key) => (uint)key < (uint)KeyCount;

    private static string RequireName(string name) =>
        string.IsNullOrEmpty(name) ? throw new ArgumentException("An input name cannot be empty.", nameof(name)) : name;

    private static T Pop<T>(List<T> list)
    {
        var item = list[^1];
        list.RemoveAt(list.Count - 1);
        return item;
    }

    private sealed class ButtonState
    {
        public bool Held;
        public int DownFrame = int.MinValue;
        public int UpFrame = int.MinValue;
    }

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FrameDelta;
        public int DownFrame;
        public int MovedFrame;

        public void Reset(int id, Vector2 position, int frame)
        {
            Id = id;
            Position = position;
            FrameDelta = Vector2.Zero;
            DownFrame = frame;
            MovedFrame = int.MinValue;
        }
    }
}
