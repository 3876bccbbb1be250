using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Builds world scenes for the renderer tests: an orthographic camera at z = -10 looking at the
/// origin, sprites of small textures, and canvases seen through a camera. With the headless 1280×720
/// screen and half-height 5, one world unit is 72 pixels and the origin is at (640, 360).</summary>
public abstract class RenderingScene : UI.UITestScene
{
    protected static Camera MakeCamera(string name = "Camera", float size = 5)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>A texture of one colour per pixel, given row by row from the top.</summary>
    protected static Texture2D Pixels(int width, params Color[] rowsFromTop)
    {
        var t = new Texture2D(width, rowsFromTop.Length / width);
        t.SetPixels(rowsFromTop);
        return t;
    }

    protected static Texture2D Solid(Color c, int size = 1) => Pixels(size, Enumerable.Repeat(c, size * size).ToArray());

    protected static SpriteRenderer SpriteAt(string name, Texture2D texture, Vector3 position, float pixelsPerUnit = 100,
        Vector2? pivot = null, Rect? rect = null)
    {
        var sr = new SceneObject(name).AddComponent<SpriteRenderer>();
        sr.transform.position = position;
        sr.sprite = Sprite.Create(texture, rect ?? new Rect(0, 0, texture.width, texture.height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);
        return sr;
    }

    /// <summary>A rectangle rounded to 3 decimals: screen points go through float projections.</summary>
    protected static Rect Round(Rect r) => new(MathF.Round(r.x, 3), MathF.Round(r.y, 3), MathF.Round(r.width, 3), MathF.Round(r.height, 3));

    /// <summary>A root canvas drawn through <paramref name="cam"/> (screen-space-camera mode).</summary>
    protected static Canvas CameraCanvas(string name, Camera cam)
    {
        var canvas = OverlayCanvas(name);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 5;
        return canvas;
    }
}
