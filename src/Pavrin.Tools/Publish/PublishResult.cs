namespace Pavrin.Tools.Publish;

/// <summary>What a publishing did.</summary>
/// <param name="entry">The resource version published now, or null when nothing was.</param>
/// <param name="files">The archive paths of the files in it.</param>
/// <param name="deleted">Archive paths of OLD's files that NEW lacks: an update cannot delete them.</param>
/// <param name="builtIn">Files built into the app that changed: an update cannot deliver them.</param>
/// <param name="changedOut">Whether any file of OUT was written.</param>
internal sealed record PublishResult(Framework.ResVersion? entry, IReadOnlyList<string> files, IReadOnlyList<string> deleted,
    IReadOnlyList<string> builtIn, bool changedOut);
