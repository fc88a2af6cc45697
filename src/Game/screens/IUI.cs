namespace Game.Screens;

/// <summary>A screen whose controller loads its template and creates its one instance, shown or hidden.</summary>
public interface IUI
{
    Task PreLoad(bool visible);
}
