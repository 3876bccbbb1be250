namespace Engine;

/// <summary>No usable font: the system has none for the text the engine must draw, or a file is not a font.</summary>
public sealed class FontNotFoundException(string message) : Exception(message);
