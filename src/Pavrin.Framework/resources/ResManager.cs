// The resource manager's catalogs. Loading through handles and loaders is built on top of these in the
// manager's other files.
using Pavrin.Lua;

namespace Framework;

/// <summary>
/// The entry point of resource loading; here, the three live catalogs it resolves asset paths,
/// dependencies and add-on packages with. Main thread. Scripts see the script forms of <c>Load</c> and
/// <c>Cancel</c>, <see cref="Dispose"/>, the three catalogs and <see cref="instance"/>.
/// </summary>
[LuaExpose]
public partial class ResManager : Singleton<ResManager>
{
    /// <summary>Made by <see cref="instance"/>; everyone uses the singleton.</summary>
    [LuaHide]
    public ResManager() { }

    /// <summary>The one instance, made on first read.</summary>
    public static new ResManager instance => Singleton<ResManager>.instance;

    /// <summary>The live path catalog; null until the startup catalogs are installed.</summary>
    public ResPathData? resPathData { get; set; }

    /// <summary>The live dependency catalog; null until the startup catalogs are installed.</summary>
    public ResDependData? resDependData { get; set; }

    /// <summary>The live add-on catalog; null until the startup catalogs are installed.</summary>
    public AddonPackData? addonPackData { get; set; }

    /// <summary>Drops the three catalogs and the singleton instance. Handles and running loads stay.</summary>
    public override void Dispose()
    {
        resPathData = null;
        resDependData = null;
        addonPackData = null;
        base.Dispose();
    }
}
