using Game.App;

namespace Game.Board;

/// <summary>Carries out the crash prop on one cell.</summary>
public abstract class CrashHandler : BaseHandler
{
    public abstract void OnCrash(CellCoord coord);
}
