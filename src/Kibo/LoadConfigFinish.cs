namespace KiboNS;

/// <summary>Completion of the configuration loader; null when every attempt failed.</summary>
public delegate void LoadConfigFinish(KiboConfig? config);
