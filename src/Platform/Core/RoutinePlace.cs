namespace Platform;

/// <summary>Which of the runner's wait structures holds a routine's current entry.</summary>
internal enum RoutinePlace : byte
{
    None,

    /// <summary>Next frame, a polled wait or another routine: looked at in every frame pass.</summary>
    Frame,
    PhysicsStep,
    EndOfFrame,

    /// <summary>Seconds of game time: not looked at before the due time.</summary>
    GameTime,

    /// <summary>Seconds of real time: not looked at before the due time.</summary>
    RealTime,
}
