namespace Pavrin.Tools;

/// <summary>The content pipeline (its commands arrive with the build tools).</summary>
internal static class AssemblyMarker;
