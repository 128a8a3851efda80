namespace Platform;

/// <summary>One sound started: when, by which source, which clip, and how.</summary>
public readonly record struct AudioPlayRecord(int Frame, AudioSource Source, AudioClip Clip, bool OneShot, float Volume, float Pitch);
