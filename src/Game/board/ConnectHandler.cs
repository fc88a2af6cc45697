using Game.App;

namespace Game.Board;

/// <summary>Carries out changes of the chain: link, unlink, cancel.</summary>
public abstract class ConnectHandler : BaseHandler
{
    public abstract void OnConnected(CellCoord crood);
    public abstract void OnUnconnected();
    public abstract void OnSelected();
}
