using Engine.Core;

namespace Engine.Particles;

/// <summary>A float that is either a constant (Min == Max) or drawn uniformly between Min and Max.</summary>
public readonly record struct RandomRange(float Min, float Max)
{
    public RandomRange(float constant) : this(constant, constant) { }

    public bool IsConstant => Min == Max;

    /// <summary>The constant value, or the middle of the range.</summary>
    public float Constant => IsConstant ? Min : (Min + Max) * 0.5f;

    public float Evaluate(EngineRandom random) => IsConstant ? Min : random.Range(Min, Max);

    public static implicit operator RandomRange(float constant) => new(constant);
}
