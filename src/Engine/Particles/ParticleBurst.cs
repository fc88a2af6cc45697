namespace Engine.Particles;

/// <summary>Particles emitted at once, Time seconds after the emission cycle starts; a count between MinCount and MaxCount.</summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount)
{
    public ParticleBurst(float time, int count) : this(time, count, count) { }
}
