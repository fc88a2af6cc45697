using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>The tween runner of a host, added to its frame systems on first use.</summary>
public static class Tweens
{
    /// <summary>The host's runner, created and registered the first time it is asked for.</summary>
    public static TweenRunner For(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Locals.Find<TweenRunner>() ?? Install(host);
    }

    private static TweenRunner Install(EngineHost host)
    {
        var runner = host.GetSystem<TweenRunner>();
        if (runner is null)
        {
            runner = new TweenRunner(host.Clock) { Changes = host.Changes };
            host.AddSystem(runner);
        }
        return host.Locals.Get(() => runner);
    }

    /// <summary>The runner of the host running on this thread.</summary>
    public static TweenRunner Current =>
        For(EngineHost.Current ?? throw new InvalidOperationException("Tweens need a running engine host on this thread."));

    public static Sequence Sequence() => Current.Sequence();

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float seconds) =>
        Current.To(getter, setter, endValue, seconds);

    public static Tween To(Func<Vec3> getter, Action<Vec3> setter, Vec3 endValue, float seconds) =>
        Current.To(getter, setter, endValue, seconds);

    public static Tween To(Func<Rgba> getter, Action<Rgba> setter, Rgba endValue, float seconds) =>
        Current.To(getter, setter, endValue, seconds);

    /// <summary>Kills the tweens with this id or target; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Current.Kill(targetOrId, complete);

    public static bool IsTweening(object targetOrId) => Current.IsTweening(targetOrId);
}
