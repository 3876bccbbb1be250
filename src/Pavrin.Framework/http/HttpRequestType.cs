using Pavrin.Lua;

namespace Framework;

/// <summary>The HTTP method of an <see cref="HttpRequest"/>.</summary>
[LuaExpose]
public enum HttpRequestType
{
    GET = 0,
    POST = 1,
}
