namespace Engine;

/// <summary>
/// Skeletal-animation data from a bundle (a ".ske.json" file), kept as its stored bytes until it is
/// prepared: parsed once into an <see cref="ArmatureData"/> and its images bound to their textures. The
/// first preparation fixes the scales and the UI flag; later ones return what it made. An armature
/// prepares its data with the default settings when nothing did before. Parsing may run in the background
/// (<see cref="PrepareAsync"/>); binding textures and everything else here is main-thread work.
/// </summary>
public sealed class SkeletonData : Asset
{
    /// <summary>World units per data unit when nothing else was asked for.</summary>
    public const float DefaultArmatureScale = 0.01f;

    ArmatureData? _armature;
    Task<ArmatureData>? _parsing;
    SkeletonParseRequest? _request;

    public SkeletonData(string name, byte[] bytes, IReadOnlyDictionary<string, string>? metadata = null)
        : base(name, bytes, metadata) { }

    /// <summary>True once prepared (successfully or not).</summary>
    public bool isPrepared { get; private set; }

    /// <summary>Why the data could not be prepared (the parse error), or null.</summary>
    public string? error { get; private set; }

    /// <summary>The parsed armature, preparing it now with the default settings if nothing did before; null
    /// when the data does not parse (see <see cref="error"/>).</summary>
    public ArmatureData? armatureData => isPrepared ? _armature : Prepare();

    /// <summary>Whether the data was prepared for armatures shown on a UI canvas (recorded; an armature
    /// draws wherever its object is).</summary>
    public bool isUGUI { get; private set; }

    /// <summary>World units per data unit (a canvas shows one world unit as its reference pixels per unit).</summary>
    public float armatureScale { get; private set; } = DefaultArmatureScale;

    /// <summary>Texture pixels per data unit of an image's size.</summary>
    public float textureScale { get; private set; } = 1f;

    /// <summary>Parses the data and binds its images, once; a later call returns the same armature whatever
    /// it asks. Null (with <see cref="error"/> set and logged once) when the data does not parse. Main thread.</summary>
    public ArmatureData? Prepare(bool isUGUI = false, float armatureScale = DefaultArmatureScale, float textureScale = 1f)
    {
        if (isPrepared) return _armature;
        if (_parsing == null) SetOptions(isUGUI, armatureScale, textureScale);
        ArmatureData? parsed = null;
        try { parsed = _parsing != null ? _parsing.GetAwaiter().GetResult() : SkeletonDataReader.Read(bytes, name); }
        catch (InvalidDataException e) { error = e.Message; }
        // Any other fault of the reader is a damaged file as well: the data is prepared (as failed) either way.
        catch (Exception e) { error = "skeleton data " + name + ": cannot be read (" + e.GetType().Name + ": " + e.Message + ")"; }
        _parsing = null;
        isPrepared = true;
        if (parsed == null)
        {
            Log.Error(error!);
            return null;
        }
        Bind(parsed);
        _armature = parsed;
        return parsed;
    }

    /// <summary>Starts parsing on the thread pool (once; a later call returns the same request). When the
    /// request is done, <see cref="Prepare"/> finishes on the main thread without waiting. Main thread.</summary>
    public SkeletonParseRequest PrepareAsync(bool isUGUI = false, float armatureScale = DefaultArmatureScale, float textureScale = 1f)
    {
        if (_request != null) return _request;
        if (isPrepared) return _request = new SkeletonParseRequest(null);
        SetOptions(isUGUI, armatureScale, textureScale);
        var bytes = this.bytes;
        var name = this.name;
        // The result is published before the read stops counting as in flight: a loop that waits for local
        // reads must find the request done once the count is zero, even when this worker is preempted between
        // the two (a task's own completion comes only after its delegate, finally included, has returned).
        var parsing = new TaskCompletionSource<ArmatureData>(TaskCreationOptions.RunContinuationsAsynchronously);
        LocalWork.Begin();
        ThreadPool.QueueUserWorkItem(_ =>
        {
            try { parsing.SetResult(SkeletonDataReader.Read(bytes, name)); }
            catch (Exception e) { parsing.SetException(e); }
            finally { LocalWork.End(); }
        }, null);
        _parsing = parsing.Task;
        return _request = new SkeletonParseRequest(_parsing);
    }

    void SetOptions(bool ugui, float armature, float texture)
    {
        isUGUI = ugui;
        armatureScale = armature > 0 && float.IsFinite(armature) ? armature : DefaultArmatureScale;
        textureScale = texture > 0 && float.IsFinite(texture) ? texture : 1f;
    }

    void Bind(ArmatureData parsed)
    {
        foreach (var image in parsed.images.Values)
        {
            var found = ObjectTemplate.AssetResolver(image.texturePath, typeof(Texture2D), null) as Texture2D;
            if (found == null)
                Log.Warning("skeleton data " + name + ": image \"" + image.name + "\": texture \"" + image.texturePath + "\" is not found; it draws nothing");
            else if (!image.Bind(found, textureScale))
                Log.Warning("skeleton data " + name + ": image \"" + image.name + "\": its rectangle does not fit the " +
                    found.width + "x" + found.height + " texture \"" + image.texturePath + "\"; it draws nothing");
        }
    }

    private protected override void OnDestroyed()
    {
        _armature = null;
        isPrepared = true;
    }
}
