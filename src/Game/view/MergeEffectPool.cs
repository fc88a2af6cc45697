namespace Game.View;

/// <summary>The pool of the tinted merge bursts.</summary>
public sealed class MergeEffectPool : EffectPool
{
    protected override string ParentName => "[MergeEffect]";
}
