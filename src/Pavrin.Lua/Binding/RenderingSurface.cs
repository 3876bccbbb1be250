// The script surface of the engine's drawing types: textures, materials and shaders, renderers, render
// textures. Listed here beside the rest of the engine's surface (EngineSurface.cs), for the same reason.
using Engine;
using Pavrin.Lua;

[assembly: LuaExposeType(typeof(Texture), "width", "height")]
[assembly: LuaExposeType(typeof(Camera),
    "main", "aspect", "orthographic", "orthographicSize", "fieldOfView", "nearClipPlane", "farClipPlane", "depth",
    "cullingMask", "backgroundColor", "clearFlags", "pixelWidth", "pixelHeight", "ResetAspect", "ScreenToWorldPoint",
    "WorldToScreenPoint")]
[assembly: LuaExposeType(typeof(CameraClearFlags))]
[assembly: LuaExposeType(typeof(Sprite), "Create", "texture", "rect", "pivot", "pixelsPerUnit")]
[assembly: LuaExposeType(typeof(Rect), ".ctor", "x", "y", "width", "height", "xMin", "yMin", "xMax", "yMax", "center")]
[assembly: LuaExposeType(typeof(Material),
    ".ctor", "shader", "shaderName", "color", "mainTexture", "GetFloat", "SetFloat", "GetColor", "SetColor",
    "GetTexture", "SetTexture", "HasProperty", "EnableKeyword", "DisableKeyword", "IsKeywordEnabled")]
[assembly: LuaExposeType(typeof(Shader), "Find")]
[assembly: LuaExposeType(typeof(Renderer),
    "enabled", "material", "sharedMaterial", "sortingLayerName", "sortingLayerID", "sortingOrder")]
[assembly: LuaExposeType(typeof(SpriteRenderer), "sprite", "color", "flipX", "flipY")]
[assembly: LuaExposeType(typeof(TextMesh), "text", "fontSize", "characterSize", "anchor", "alignment", "color", "lineSpacing")]
[assembly: LuaExposeType(typeof(TextMesh.TextAlignment))]
[assembly: LuaExposeType(typeof(TextAnchor))]
[assembly: LuaExposeType(typeof(RenderTexture), ".ctor", "GetTemporary", "ReleaseTemporary", "width", "height")]
