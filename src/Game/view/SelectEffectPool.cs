namespace Game.View;

/// <summary>The pool of the tinted select bursts.</summary>
public sealed class SelectEffectPool : EffectPool
{
    protected override string ParentName => "[SelectEffect]";
}
