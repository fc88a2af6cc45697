namespace KiboNS;

/// <summary>App callback that forwards an analytics event with its parameters.</summary>
public delegate void CollectLog(string eventName, Dictionary<string, string> param);
