namespace KiboNS;

/// <summary>App callback: the SDK stays closed for this run.</summary>
public delegate void OpenKiboFail(string msg);
