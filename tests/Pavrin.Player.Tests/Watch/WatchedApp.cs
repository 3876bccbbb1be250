using Engine;

namespace Pavrin.Player.Tests.Watch;

/// <summary>A small app source tree for watched runs, in a temp folder of its own: the first-screen sample's
/// package files, scene and loading screen, a module "Counter" whose beat listener counts every 30 frames and
/// prints "tick v1 N" (and "greeting TEXT" when the text asset "Assets/Watch/greeting.txt" it holds says
/// something new), and a full-window image of the texture "Assets/Watch/tile.png" (red), announced as
/// "watch: shown at frame N".</summary>
internal sealed class WatchedApp : IDisposable
{
    public const string TilePath = "Assets/Watch/tile.png";

    public static readonly Color Red = Color.FromBytes(220, 30, 30, 255);
    public static readonly Color Blue = Color.FromBytes(30, 30, 220, 255);

    public WatchedApp()
    {
        root = Directory.CreateTempSubdirectory("pavrin-watched-").FullName;
        var sample = Path.Combine(Path.GetDirectoryName(DemoApp.Source)!, "first-screen-src");
        foreach (var file in new[] { "version.txt", "config.txt", "channel.txt", "scene.json" })
            Copy(Path.Combine(sample, file), file);
        foreach (var folder in new[] { "Assets/Pavrin", "Assets/FirstScreen/Art" })
            foreach (var file in Directory.GetFiles(Path.Combine(sample, folder), "*", SearchOption.AllDirectories))
                Copy(file, Path.GetRelativePath(sample, file));
        Write("bundles.json", """
            { "common/art.ab": ["Assets/FirstScreen/Art"], "ui/open.ab": ["Assets/Pavrin/Res/Open"], "art/tile.ab": ["Assets/Watch"] }
            """);
        Write("Lua/Main.lua", """
            local Counter = require("Counter")
            local Screen = {}

            function Screen:OnTile(resource)
                resource:Retain()
                local tile = Engine.SceneObject("Tile", Engine.RectTransform())
                Framework.UILayerManager.instance:GetLayer(Framework.UILayerName.View):AddChild(tile.transform, false)
                tile.transform.anchorMin = Vector2(0, 0)
                tile.transform.anchorMax = Vector2(1, 1)
                tile.transform.sizeDelta = Vector2(0, 0)
                tile:AddComponent(Engine.Image).sprite = Engine.Sprite.Create(resource:GetAsset())
                print("watch: shown at frame " .. Engine.Time.frameCount)
            end

            function Screen:OnGreeting(resource)
                resource:Retain()
                Counter.greeting = resource
            end

            function Main(splash)
                if splash ~= nil then Engine.EngineObject.Destroy(splash) end
                UpdateBeat:Add(Counter.OnBeat, Counter)
                Framework.ResManager.instance:Load("Assets/Watch/greeting.txt", Framework.ResStorageType.Local, Screen.OnGreeting, Screen)
                Framework.ResManager.instance:Load("Assets/Watch/tile.png", Framework.ResStorageType.Local, Screen.OnTile, Screen)
            end
            """);
        Write("Lua/Counter.lua", Counter("v1"));
        Write("Assets/Watch/greeting.txt", "hello");
        Tile(Red);
    }

    public string root { get; }

    public string source => Path.Combine(root, "src");

    public string data => DemoApp.AgreedData(Path.Combine(root, "data"));

    /// <summary>The counter module, printing "tick VERSION N".</summary>
    public static string Counter(string version) => $$"""
        local Counter = { count = 0, frames = 0 }

        function Counter:OnBeat()
            local greeting = self.greeting and self.greeting:GetAsset().text
            if greeting ~= self.said then
                self.said = greeting
                print("greeting " .. tostring(greeting))
            end
            self.frames = self.frames + 1
            if self.frames % 30 == 0 then
                self.count = self.count + 1
                print("tick {{version}} " .. self.count)
            end
        end

        return Counter
        """;

    public void Write(string relative, string text)
    {
        var path = Path.Combine(source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written aside under a hidden name and renamed in, as editors save: the build never reads half a file.
        var aside = Aside(path);
        File.WriteAllText(aside, text);
        File.Move(aside, path, overwrite: true);
    }

    /// <summary>Makes the tile a 64×64 picture of one colour.</summary>
    public void Tile(Color colour)
    {
        using var context = EngineContext.Open();
        var texture = new Texture2D(64, 64);
        texture.SetPixels(Enumerable.Repeat(colour, 64 * 64).ToArray());
        var path = Path.Combine(source, TilePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var aside = Aside(path);
        File.WriteAllBytes(aside, texture.EncodeToPNG());
        File.Move(aside, path, overwrite: true);
    }

    static string Aside(string path) => Path.Combine(Path.GetDirectoryName(path)!, "." + Path.GetFileName(path) + ".part");

    void Copy(string from, string relative)
    {
        var path = Path.Combine(source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.Copy(from, path);
    }

    public void Dispose() => Directory.Delete(root, true);
}
