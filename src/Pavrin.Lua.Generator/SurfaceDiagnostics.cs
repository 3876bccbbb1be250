// The build errors of a declared script surface (PLUA001, about leaves, is in LeafRules): a name that
// matches nothing, a marked member whose values cannot cross to Lua, and a member mark on a type that is
// not exposed. None of them is dropped silently: what a declaration asks for is bound or the build fails.
using Microsoft.CodeAnalysis;

namespace Pavrin.Lua.Generator;

internal static class SurfaceDiagnostics
{
    public static readonly DiagnosticDescriptor NamesNothing = new(
        id: "PLUA002",
        title: "A script surface names a member that does not exist",
        messageFormat: "{0}: {1} matches nothing: {2}",
        category: "Pavrin.Lua",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor CannotCross = new(
        id: "PLUA003",
        title: "A member marked for scripts cannot be bound",
        messageFormat: "{0} cannot be bound to Lua: {1}",
        category: "Pavrin.Lua",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true);

    public static readonly DiagnosticDescriptor NotExposed = new(
        id: "PLUA004",
        title: "A member is marked for scripts on a type that is not exposed",
        messageFormat: "{0} is marked [{1}] but its type is not exposed: mark {2} [{3}]",
        category: "Pavrin.Lua",
        defaultSeverity: DiagnosticSeverity.Error,
        isEnabledByDefault: true);
}
