using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>One live particle; position in the system's simulation space.</summary>
internal struct Particle
{
    public Vec3 Position;
    public Vec3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Rgba Color;
}
