// The engine's script surface. The engine cannot reference the binding, so its visible members are
// listed here; the framework declares its own classes with [LuaExpose] next to their code. Leaf lists the
// plain methods that only read state (no events, no callbacks), called from Lua through the FFI.
using Engine;
using Pavrin.Lua;

[assembly: LuaExposeType(typeof(EngineObject),
    "name", "instanceId", "isDestroyed", "IsAlive", "Destroy", "DestroyImmediate", "Instantiate")]
[assembly: LuaExposeType(typeof(SceneObject),
    ".ctor", "transform", "layer", "tag", "activeSelf", "activeInHierarchy", "SetActive", "CompareTag",
    "AddComponent", "GetComponent", "Find", "SendMessage")]
[assembly: LuaExposeType(typeof(Component),
    "sceneObject", "transform", "tag", "enabled", "isActiveAndEnabled", "GetComponent", "SendMessage")]
[assembly: LuaExposeType(typeof(Transform),
    "position", "localPosition", "rotation", "localRotation", "eulerAngles", "localEulerAngles", "localScale",
    "lossyScale", "parent", "root", "childCount", "GetChild", "SetParent", "Find", "GetSiblingIndex",
    "SetSiblingIndex", "SetAsFirstSibling", "SetAsLastSibling", "TransformPoint", "InverseTransformPoint", "IsChildOf",
    Leaf = ["GetSiblingIndex"])]
[assembly: LuaExposeType(typeof(Log), "Info", "Warning", "Error", "messageReceived")]
[assembly: LuaExposeType(typeof(LogType))]
[assembly: LuaExposeType(typeof(Time),
    "time", "unscaledTime", "deltaTime", "unscaledDeltaTime", "realtimeSinceStartup", "frameCount", "timeScale",
    "fixedDeltaTime", "maximumDeltaTime")]
[assembly: LuaExposeType(typeof(Application),
    "targetFrameRate", "isFocused", "isHeadless", "is64BitProcess", "dataFolder", "packageFolder", "engineDataFolder", "Quit")]
[assembly: LuaExposeType(typeof(Input),
    "mousePresent", "mousePosition", "mouseScrollDelta", "GetMouseButton", "GetMouseButtonDown", "GetMouseButtonUp",
    "GetKey", "GetKeyDown", "GetKeyUp", "GetAxis", "touchCount", "GetTouch",
    Leaf = ["GetMouseButton", "GetMouseButtonDown", "GetMouseButtonUp"])]
// An app's own headless tests press keys and buttons and move the mouse with it.
[assembly: LuaExposeType(typeof(Input.Simulated),
    "Press", "Release", "Tap", "PressButton", "ReleaseButton", "TapButton", "MoveMouse", "Scroll", "Touch", "Lift")]
[assembly: LuaExposeType(typeof(KeyCode))]
[assembly: LuaExposeType(typeof(Touch), "fingerId", "position", "deltaPosition", "phase", "tapCount")]
[assembly: LuaExposeType(typeof(TouchPhase))]
[assembly: LuaExposeType(typeof(Texture2D), "width", "height")]
[assembly: LuaExposeType(typeof(Graphic), "color", "raycastTarget")]
[assembly: LuaExposeType(typeof(Text),
    "text", "color", "fontSize", "fontStyle", "alignment", "lineSpacing", "supportRichText", "preferredWidth", "preferredHeight")]
[assembly: LuaExposeType(typeof(FontStyle))]
[assembly: LuaExposeType(typeof(Image),
    "sprite", "mainTexture", "color", "fillAmount", "type", "fillMethod", "fillOrigin", "fillClockwise", "SetNativeSize")]
[assembly: LuaExposeType(typeof(Image.Type))]
[assembly: LuaExposeType(typeof(Image.FillMethod))]
[assembly: LuaExposeType(typeof(RawImage), "texture", "color")]
[assembly: LuaExposeType(typeof(Slider), "value")]
[assembly: LuaExposeType(typeof(Button), "interactable", "onClick")]
[assembly: LuaExposeType(typeof(UIEvent), "AddListener", "RemoveAllListeners", "Invoke", "listenerCount")]
[assembly: LuaExposeType(typeof(RectTransform),
    ".ctor", "anchoredPosition", "sizeDelta", "anchorMin", "anchorMax", "pivot", "offsetMin", "offsetMax", "rect")]
[assembly: LuaExposeType(typeof(Canvas),
    "renderMode", "worldCamera", "planeDistance", "sortingLayerID", "sortingLayerName", "sortingOrder", "overrideSorting",
    "scaleFactor", "rootCanvas", "isRootCanvas")]
[assembly: LuaExposeType(typeof(RenderMode))]
[assembly: LuaExposeType(typeof(CanvasScaler),
    "uiScaleMode", "scaleFactor", "referenceResolution", "screenMatchMode", "matchWidthOrHeight")]
[assembly: LuaExposeType(typeof(CanvasScaler.ScaleMode))]
[assembly: LuaExposeType(typeof(CanvasScaler.ScreenMatchMode))]
// A canvas of a script's own needs one to take pointer events.
[assembly: LuaExposeType(typeof(GraphicRaycaster), "enabled")]
[assembly: LuaExposeType(typeof(PointerEventData),
    "pointerId", "button", "position", "delta", "pressPosition", "clickCount", "clickTime", "dragging", "pointerPress",
    "pointerEnter", "IsPointerMoving")]
[assembly: LuaExposeType(typeof(PointerEventData.InputButton))]
[assembly: LuaExposeType(typeof(Tween),
    "To", "duration", "delay", "loops", "elapsed", "isActive", "isPlaying", "isComplete", "Kill", "Pause", "Play")]
[assembly: LuaExposeType(typeof(Tweener), "startValue", "endValue")]
[assembly: LuaExposeType(typeof(TweenSettings),
    "SetEase", "SetDelay", "SetLoops", "SetUpdate", "SetLink", "OnStart", "OnUpdate", "OnStepComplete", "OnComplete", "OnKill")]
[assembly: LuaExposeType(typeof(Ease))]
[assembly: LuaExposeType(typeof(LoopType))]
[assembly: LuaExposeType(typeof(Asset), "bytes")]
[assembly: LuaExposeType(typeof(ObjectTemplate), "assetPath", "Instantiate")]
[assembly: LuaExposeType(typeof(TextAsset), "text")]
