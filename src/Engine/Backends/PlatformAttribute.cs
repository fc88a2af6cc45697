namespace Engine.Backends;

/// <summary>Names the <see cref="IPlatform"/> an assembly provides, so the engine can find it without a reference.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = false)]
public sealed class PlatformAttribute(Type platformType) : Attribute
{
    public Type PlatformType { get; } = platformType;
}
