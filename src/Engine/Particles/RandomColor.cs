using Engine.Core;
using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>A colour that is either a constant (A == B) or a random blend between A and B.</summary>
public readonly record struct RandomColor(Rgba A, Rgba B)
{
    public RandomColor(Rgba constant) : this(constant, constant) { }

    public Rgba Evaluate(EngineRandom random) => A == B ? A : Rgba.Lerp(A, B, random.Value());

    public static implicit operator RandomColor(Rgba constant) => new(constant);
}
