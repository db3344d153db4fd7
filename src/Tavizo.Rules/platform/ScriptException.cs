namespace Tavizo.Platform;

/// <summary>A script line that cannot be carried out.</summary>
public sealed class ScriptException(string message) : Exception(message);
