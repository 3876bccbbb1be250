namespace Framework;

/// <summary>
/// An update archive is truncated or malformed, or a folder cannot be packed into one (a path longer
/// than 255 UTF-8 bytes, a file of 2 GiB or more). The message names the entry and the byte offset.
/// </summary>
public sealed class DirectoryArchiveException : IOException
{
    public DirectoryArchiveException(string message, Exception? inner = null) : base(message, inner) { }
}
