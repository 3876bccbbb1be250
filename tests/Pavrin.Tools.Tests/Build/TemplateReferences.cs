using Engine;

namespace Pavrin.Tools.Tests.Build;

/// <summary>A component whose one field names assets, for templates that reference whatever a test needs.</summary>
public sealed class TemplateReferences : Component
{
    public List<EngineObject?>? refs;
}
