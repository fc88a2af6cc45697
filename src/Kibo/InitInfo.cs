namespace KiboNS;

/// <summary>The device's identity as the app hands it to the SDK.</summary>
public readonly record struct InitInfo(string gameId, string idfa, string gameVersion, string deviceId, string channel);
