using Engine;
using Framework;

namespace ResUpdate;

/// <summary>
/// What the two update dialogs share: their template loaded from the catalog, an instance of it in the UI
/// layer <see cref="UILayerName.Warn"/>, the template handle retained while the dialog is shown, and the
/// way out (a close before the template has loaded cancels the load's listener, so the dialog never shows).
/// A template that does not load, or does not instantiate, is logged as an error naming it and reported
/// through the failure callback, so that the caller is not left waiting for a click. Main thread.
/// </summary>
internal sealed class DialogTemplate
{
    readonly string _url;
    readonly string _owner;
    readonly Action<SceneObject> _onShown;
    readonly Action _onFailed;
    readonly Action<PavResource> _onLoaded;
    PavResource? _resource;
    SceneObject? _sceneObject;
    UILayer? _layer;
    bool _closed;

    public DialogTemplate(string url, string owner, Action<SceneObject> onShown, Action onFailed)
    {
        _url = url;
        _owner = owner;
        _onShown = onShown;
        _onFailed = onFailed;
        _onLoaded = OnLoaded;
    }

    /// <summary>The label at <paramref name="path"/> under the dialog, set to <paramref name="text"/>; a null
    /// <paramref name="text"/> keeps the template's own. Null when the template has no such label.</summary>
    public static Text? Label(Transform dialog, string path, string? text)
    {
        var label = dialog.Find(path)?.sceneObject.GetComponent<Text>();
        if (label != null && text != null) label.text = text;
        return label;
    }

    /// <summary>Runs <paramref name="onClick"/> once when the button at <paramref name="path"/> is clicked while
    /// the dialog is open, then closes the dialog; a template without that button is logged.</summary>
    public void OnButton(Transform dialog, string path, Func<Action?> onClick)
    {
        var button = dialog.Find(path);
        if (button == null)
        {
            Log.Error(_owner + ": the dialog " + _url + " has no button \"" + path + "\"");
            return;
        }
        ClickTrigger.Get(button).AddClickListener(_ =>
        {
            if (_closed) return;
            onClick()?.Invoke();
            Close();
        }, null);
    }

    /// <summary>The instance while the dialog is shown, else null.</summary>
    public SceneObject? sceneObject => EngineObject.IsAlive(_sceneObject) ? _sceneObject : null;

    /// <summary>The template's handle while the dialog is shown, else null.</summary>
    public PavResource? resource => _resource;

    /// <summary>True once <see cref="Close"/> has run.</summary>
    public bool isClosed => _closed;

    /// <summary>Asks for the template; the dialog appears when it has loaded (at once when it already has).</summary>
    public void Load() => ResManager.instance.Load(_url, ResStorageType.Local, _onLoaded);

    /// <summary>Takes the dialog away (releasing the template), or cancels it while the template loads.
    /// Later calls do nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        if (_sceneObject == null)
        {
            ResManager.instance.Cancel(_url, _onLoaded);
            return;
        }
        _resource?.Release();
        _resource = null;
        if (EngineObject.IsAlive(_sceneObject))
        {
            if (_layer != null) _layer.RemoveChild(_sceneObject.transform);
            EngineObject.Destroy(_sceneObject);
        }
        _sceneObject = null;
        _layer = null;
    }

    void OnLoaded(PavResource handle)
    {
        if (_closed || _sceneObject != null) return;
        var template = string.IsNullOrEmpty(handle.error) ? handle.GetAsset() as ObjectTemplate : null;
        if (template == null)
        {
            Fail(string.IsNullOrEmpty(handle.error) ? "it holds no object template" : handle.error!);
            return;
        }
        SceneObject instance;
        try
        {
            instance = template.Instantiate();
        }
        catch (InvalidDataException e)
        {
            Fail(e.Message);
            return;
        }
        handle.Retain();
        _resource = handle;
        _sceneObject = instance;
        var ui = UILayerManager.instance;
        if (ui != null)
        {
            _layer = ui.GetLayer(UILayerName.Warn);
            _layer.AddChild(instance.transform, false);
        }
        else Log.Error(_owner + ": there is no UILayerManager; the dialog stays at the scene root");
        _onShown(instance);
    }

    void Fail(string why)
    {
        Log.Error(_owner + ": the dialog template " + _url + " did not load: " + why);
        _closed = true;
        _onFailed();
    }
}
