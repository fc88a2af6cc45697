using Engine.Mathematics;

namespace Game.Screens;

/// <summary>The screens' theme colours and the listeners that would hear of a change.</summary>
public interface ITheme
{
    Rgba GetPositivesColor();
    Rgba GetNegativesColor();
    void RegisterPositive(Action<Rgba> cb);
    void RegisterNegative(Action<Rgba> cb);
    void RemovePositive(Action<Rgba> cb);
    void RemoveNegative(Action<Rgba> cb);
}
