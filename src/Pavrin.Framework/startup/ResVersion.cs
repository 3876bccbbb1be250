using Pavrin.Lua;

namespace Framework;

/// <summary>
/// One resource version of a version file: an update archive relative to the file's resource URL, its
/// digest and size, and whether it may be declined. A plain record; scripts see the five fields, readable
/// and writable.
/// </summary>
[LuaExpose(OptIn = true)]
public sealed class ResVersion
{
    /// <summary>The resource version, shown to the user as "Res: v" + version.</summary>
    [LuaMember]
    public string version = string.Empty;

    /// <summary>Where the archive lies, relative to the version file's <see cref="Version.resUrl"/>.</summary>
    [LuaMember]
    public string url = string.Empty;

    /// <summary>MD5 digest of the archive, 32 hexadecimal digits; the update checks it before unpacking.</summary>
    [LuaMember]
    public string md5 = string.Empty;

    /// <summary>Size of the archive in bytes (0 to 2147483647 in the file).</summary>
    [LuaMember]
    public long size;

    /// <summary>True when this update may not be declined.</summary>
    [LuaMember]
    public bool forceUpdate;
}
