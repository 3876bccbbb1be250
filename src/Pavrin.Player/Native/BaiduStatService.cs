using System.Text;
using System.Text.Json;
using Engine;

namespace Pavrin.Player.Native;

/// <summary>
/// The statistics service on the desktop: every call is appended as one JSON line to
/// <see cref="FileName"/> in the data folder: {"method": …, "args": […], "time": ISO 8601 UTC}. Main thread;
/// a line that cannot be written is a warning.
/// </summary>
public sealed class BaiduStatService(TimeProvider clock)
{
    /// <summary>The full class name the service is registered under.</summary>
    public const string ClassName = "com.pavrin.tidelark.service.BaiduStatService";

    /// <summary>The file in the data folder that collects the events.</summary>
    public const string FileName = "analytics.jsonl";

    static readonly string[] Methods =
        ["start", "onPause", "onResume", "setDebugOn", "onEvent", "onEventStart", "onEventEnd", "onEventDuration"];

    public BaiduStatService() : this(TimeProvider.System) { }

    public NativeClass ToNativeClass()
    {
        var nativeClass = new NativeClass(ClassName);
        foreach (var method in Methods) nativeClass.Method(method, args => Append(method, args));
        return nativeClass;
    }

    void Append(string method, object?[] args)
    {
        var line = Line(method, args, clock.GetUtcNow());
        try
        {
            File.AppendAllText(Path.Combine(AppFolders.Data, FileName), line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("analytics event " + method + " not written: " + e.Message);
        }
    }

    static string Line(string method, object?[] args, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("method", method);
            json.WriteStartArray("args");
            foreach (var arg in args)
            {
                switch (arg)
                {
                    case null: json.WriteNullValue(); break;
                    case bool b: json.WriteBooleanValue(b); break;
                    case int i: json.WriteNumberValue(i); break;
                    case long l: json.WriteNumberValue(l); break;
                    case double d: json.WriteNumberValue(d); break;
                    default: json.WriteStringValue(arg.ToString()); break;
                }
            }
            json.WriteEndArray();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
