namespace KiboNS;

/// <summary>App callback: the SDK opened with this configuration.</summary>
public delegate void OpenKiboSuccess(KiboConfig config);
