using Game.App;
using Game.Board.Commands;
using Game.Progress;
using Game.Rewards;
using Game.View;

namespace Game.Board.Handlers;

/// <summary>Settles a turn: score, level step, reward pacing and reward moments.</summary>
public abstract class PostHandler : BaseHandler
{
    public ILevel? Level { get; private set; }
    public IGlobal? Global { get; private set; }
    public IKiboController? KIBO { get; private set; }
    public IEffect? Effect { get; private set; }
    /// <summary>The records a settled turn updates; null where they are not kept.</summary>
    public IStats? Stats { get; private set; }

    /// <summary>
    /// Hands the settlement the services beyond the board; the board calls it after <see cref="BaseHandler.Init"/>.
    /// The cash-out controller, the effects and the records are optional: null when they are not bound.
    /// </summary>
    public void Setup(ILevel level, IGlobal global, IKiboController? kibo, IEffect? effect, IStats? stats = null)
    {
        Level = level;
        Global = global;
        KIBO = kibo;
        Effect = effect;
        Stats = stats;
    }

    public abstract void OnPost(int len, int p, double score, CellCoord crood, bool isShowLevelPP);

    protected override void Dispose(bool disposing)
    {
        Level = null;
        Global = null;
        KIBO = null;
        Effect = null;
        Stats = null;
        base.Dispose(disposing);
    }

    internal override void AddRoutes(CommandRoutes routes) =>
        routes.On(CState.Post, (in PostCommand c) => OnPost(c.Len, c.P, c.Score, c.Crood, c.IsShowLevelPP));
}
