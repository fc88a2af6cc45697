namespace Game.View;

/// <summary>The pool of the level-up fireworks.</summary>
public sealed class LevelUpEffectPool : EffectPool
{
    protected override string ParentName => "[LevelUpEffect]";
}
