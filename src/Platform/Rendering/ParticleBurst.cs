namespace Platform;

/// <summary>A number of particles emitted at once, at a time into each run of a particle effect.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
