using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

/// <summary>Canvases seen through a camera land where the camera's own projection puts them: every corner
/// of an image's quad is <see cref="Camera.WorldToScreenPoint"/> of that corner in the world, as for
/// renderers, also when the camera's aspect is set apart from its viewport's.</summary>
public class CanvasProjectionTests : RenderingScene
{
    public static TheoryData<string> Setups => new()
    {
        "camera canvas", "camera canvas, aspect 2", "camera canvas, aspect 0.5, turned", "camera canvas, aspect 2, viewport",
        "camera canvas, aspect 2, perspective", "world canvas, aspect 2", "world canvas, aspect 1.2, perspective",
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void ImageCornersAreTheCamerasProjectionOfTheirWorldCorners(string setup)
    {
        var cam = MakeCamera();
        cam.transform.position = new Vector3(1, -2, -10);
        if (setup.Contains("aspect 2")) cam.aspect = 2;
        if (setup.Contains("aspect 0.5")) cam.aspect = 0.5f;
        if (setup.Contains("aspect 1.2")) cam.aspect = 1.2f;
        if (setup.Contains("turned")) cam.transform.localEulerAngles = new Vector3(0, 0, 30);
        if (setup.Contains("viewport")) cam.rect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);
        if (setup.Contains("perspective")) cam.orthographic = false;
        Canvas canvas;
        if (setup.StartsWith("camera"))
            canvas = CameraCanvas("Canvas", cam);
        else
        {
            // A 400×300 canvas a hundredth of a unit per canvas unit, facing the camera 6 units in front of it.
            canvas = OverlayCanvas();
            canvas.renderMode = RenderMode.WorldSpace;
            canvas.worldCamera = cam;
            var rt = Rt(canvas.sceneObject);
            rt.sizeDelta = new Vector2(400, 300);
            rt.localScale = new Vector3(0.01f);
            rt.position = new Vector3(0.5f, -1.5f, -4);
        }
        var image = ImageAt("Image", canvas.transform, 30, 40, 120, 50);

        QuadBatch.Collect();

        var quad = Assert.Single(QuadBatch.lastFrameQuads);
        var corners = new Vector3[4];
        Rt(image.sceneObject).GetWorldCorners(corners);
        var got = new[] { quad.v0, quad.v1, quad.v2, quad.v3 };
        for (var i = 0; i < 4; i++)
        {
            var want = cam.WorldToScreenPoint(corners[i]);
            Assert.Equal(want.X, got[i].position.X, 0.01f);
            Assert.Equal(want.Y, got[i].position.Y, 0.01f);
        }
    }
}
