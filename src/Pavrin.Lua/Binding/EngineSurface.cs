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
[assembly: LuaExposeType(typeof(KeyCode))]
[assembly: LuaExposeType(typeof(Touch), "fingerId", "position", "deltaPosition", "phase", "tapCount")]
[assembly: LuaExposeType(typeof(TouchPhase))]
[assembly: LuaExposeType(typeof(Texture2D), "width", "height")]
[assembly: LuaExposeType(typeof(Graphic), "color", "raycastTarget")]
[assembly: LuaExposeType(typeof(Text), "text", "color", "fontSize")]
[assembly: LuaExposeType(typeof(Image), "sprite", "mainTexture", "color", "fillAmount", "type")]
[assembly: LuaExposeType(typeof(Image.Type))]
[assembly: LuaExposeType(typeof(RawImage), "texture", "color")]
[assembly: LuaExposeType(typeof(Slider), "value")]
[assembly: LuaExposeType(typeof(Button), "interactable")]
[assembly: LuaExposeType(typeof(RectTransform), "anchoredPosition", "sizeDelta", "anchorMin", "anchorMax", "pivot")]
[assembly: LuaExposeType(typeof(Tween),
    "To", "duration", "delay", "loops", "elapsed", "isActive", "isPlaying", "isComplete", "Kill", "Pause", "Play")]
[assembly: LuaExposeType(typeof(Tweener), "startValue", "endValue")]
[assembly: LuaExposeType(typeof(TweenSettings),
    "SetEase", "SetDelay", "SetLoops", "SetUpdate", "SetLink", "OnStart", "OnUpdate", "OnStepComplete", "OnComplete", "OnKill")]
[assembly: LuaExposeType(typeof(Ease))]
[assembly: LuaExposeType(typeof(LoopType))]
[assembly: LuaExposeType(typeof(Asset), "bytes")]
[assembly: LuaExposeType(typeof(TextAsset), "text")]
[assembly: LuaExposeType(typeof(ObjectTemplate), "Instantiate")]
