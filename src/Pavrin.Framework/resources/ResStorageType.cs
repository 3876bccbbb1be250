using Pavrin.Lua;

namespace Framework;

/// <summary>Where a resource comes from: <see cref="Local"/> is a bundle (by bundle name) or an asset in a
/// bundle (by asset path) on this machine; <see cref="Remote"/> is anything a web request reaches, files of
/// the package and the data folder through file URLs included.</summary>
[LuaExpose]
public enum ResStorageType
{
    Local = 0,
    Remote = 1,
}
