namespace Hoplon;

/// <summary>Sees the configuration read from the file and returns the one the SDK uses.</summary>
public delegate HoplonConfig HoplonConigLoader(HoplonConfig fileConfig);
