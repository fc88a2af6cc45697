namespace Game.View;

/// <summary>The pool of the reward-card fireworks.</summary>
public sealed class PPCardEffectPool : EffectPool
{
    protected override string ParentName => "[PPCardEffect]";
}
