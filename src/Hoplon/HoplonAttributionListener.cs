namespace Hoplon;

/// <summary>Hears the install attribution once it is known.</summary>
public delegate void HoplonAttributionListener(AttributionInfo info);
