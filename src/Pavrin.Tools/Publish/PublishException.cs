namespace Pavrin.Tools.Publish;

/// <summary>The publishing cannot go on; the message says why. OUT is left as it was.</summary>
internal sealed class PublishException(string message) : Exception(message);
