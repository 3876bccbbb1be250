using Engine;

namespace Pavrin.Player.DevConsole;

/// <summary>One log line as the console keeps it: the text and its level.</summary>
public readonly record struct ConsoleLine(string text, LogType type);
