/*
 * Pins down the camera's mapping between world and screen, and the rules for its aspect,
 * Camera.main and culling mask. The constructor fixes the headless screen at 1280×720 and
 * MakeCamera gives a half height of 5, so the full-screen orthographic tests work at 72 pixels a
 * unit (720 / 10). Screen points have y growing upwards and carry the distance in front of the
 * camera as z, which is what lets ScreenToWorldPoint undo WorldToScreenPoint.
 */
using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Rendering;

public class CameraTests : EngineFixture
{
    public CameraTests() => Window.SetHeadlessSize(1280, 720);

    static Camera MakeCamera(string name, Vector3 position, float size = 5)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.transform.position = position;
        cam.orthographicSize = size;
        return cam;
    }

    // Camera at (10, 20, -10), half height 5, 16:9 screen: half width 5·16/9.
    public static TheoryData<Vector3, Vector3> OrthographicPoints => new()
    {
        { new(10, 20, 0), new(640, 360, 10) },
        { new(10 + 5 * 16 / 9f, 25, 0), new(1280, 720, 10) },
        { new(10 - 5 * 16 / 9f, 15, 5), new(0, 0, 15) },
        { new(10, 22.5f, -4), new(640, 540, 6) },
    };

    [Theory]
    [MemberData(nameof(OrthographicPoints))]
    public void OrthographicWorldAndScreenPointsMapBothWays(Vector3 world, Vector3 screen)
    {
        // With the camera at z = -10, a point at z = 5 has screen z 15. Sideways, 5·16/9 ≈ 8.89
        // units at 72 pixels each give the 640 from centre to edge.
        var cam = MakeCamera("Cam", new Vector3(10, 20, -10));

        AssertNear(screen, cam.WorldToScreenPoint(world));
        AssertNear(world, cam.ScreenToWorldPoint(screen));
    }

    [Fact]
    public void ViewportRectPlacesTheViewOnPartOfTheScreen()
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        // The right half of the screen is 640×720 pixels, centred at x = 640 + 320 = 960. The
        // height still spans 10 units, so the half width shrinks to 5·640/720 ≈ 4.44.
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);

        Assert.Equal(640f / 720f, cam.aspect, 4);
        AssertNear(new Vector3(960, 360, 1), cam.WorldToScreenPoint(new Vector3(0, 0, 1)));
        AssertNear(new Vector3(1280, 720, 1), cam.WorldToScreenPoint(new Vector3(5 * 640f / 720f, 5, 1)));
    }

    [Fact]
    public void RotatedCameraSeesAlongItsOwnAxes()
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        cam.transform.localEulerAngles = new Vector3(0, 0, 90);

        // Turned a quarter anticlockwise, the camera's right is world up.
        AssertNear(new Vector3(640 + 360, 360, 0), cam.WorldToScreenPoint(new Vector3(0, 5, 0)));
        AssertNear(new Vector3(0, 5, 0), cam.ScreenToWorldPoint(new Vector3(1000, 360, 0)));
    }

    [Fact]
    public void PerspectiveCameraWidensWithDistance()
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        cam.orthographic = false;
        // At 90 degrees the half height equals the distance (tan 45° = 1), so a point 10 up at
        // distance 10 and one 20 up at 20 both touch the top edge, y = 720.
        cam.fieldOfView = 90;

        AssertNear(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 10)));
        AssertNear(new Vector3(640, 720, 20), cam.WorldToScreenPoint(new Vector3(0, 20, 20)));
        AssertNear(new Vector3(0, 20, 20), cam.ScreenToWorldPoint(new Vector3(640, 720, 20)));
    }

    [Fact]
    public void AspectFollowsTheScreenUntilSet()
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        Window.SetHeadlessSize(1000, 500);
        Assert.Equal(2f, cam.aspect);

        // A set aspect survives the resize to 800×800; ResetAspect goes back to the screen's, 800
        // / 800 = 1.
        cam.aspect = 1.5f;
        Window.SetHeadlessSize(800, 800);
        Assert.Equal(1.5f, cam.aspect);

        cam.ResetAspect();
        Assert.Equal(1f, cam.aspect);
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.orthographicSize = 0);
    }

    [Fact]
    public void MainIsTheFirstEnabledTaggedCameraElseTheFirstEnabled()
    {
        Assert.Null(Camera.main);
        var first = MakeCamera("First", Vector3.Zero);
        var tagged = MakeCamera("Tagged", Vector3.Zero);
        Assert.Same(first, Camera.main);

        // The tag beats the earlier creation of First, but only while the tagged camera is
        // enabled. An inactive object takes its camera out as well, which leaves null.
        tagged.sceneObject.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        first.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
    }

    [Fact]
    public void CullingMaskSelectsObjectLayers()
    {
        var cam = MakeCamera("Cam", Vector3.Zero);
        Assert.True(cam.Shows(0) && cam.Shows(31));
        // Bit n of the mask stands for layer n, so 1 << 5 leaves only layer 5.
        cam.cullingMask = 1 << 5;
        Assert.True(cam.Shows(5));
        Assert.False(cam.Shows(0));
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}
