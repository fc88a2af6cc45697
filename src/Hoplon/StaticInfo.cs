namespace Hoplon;

/// <summary>Static device information: the game's id and this installation's random identifiers.</summary>
public sealed class StaticInfo
{
    public string gameName = "";

    /// <summary>The advertising id; all zeros when the player has turned it off.</summary>
    public string idfa = "";

    /// <summary>A random id made once per data folder; never a hardware id.</summary>
    public string deviceid = "";
}
