namespace Lanekeep.Sim;

/// <summary>A headless battle that cannot start: no such level, or its file could not be loaded.</summary>
public sealed class SimSetupException(string message) : Exception(message);
