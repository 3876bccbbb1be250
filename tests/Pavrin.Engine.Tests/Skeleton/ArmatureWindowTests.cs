using System.Numerics;
using Engine;
using static Pavrin.Testing.VirtualScreen;

namespace Pavrin.Engine.Tests.Skeleton;

/// <summary>The demo's loading animation ("regeng", a bouncing star) drawn in a real 640×480 window twice,
/// in the world on the left and in a canvas on the right, at two frames of its loop. Under a display the
/// window opens in this process; without one the test runs itself again on a virtual screen. With
/// PAVRIN_SHOT_DIR set the two screenshots are kept there to be looked at.</summary>
[Collection(WindowCollection.Name)]
public class ArmatureWindowTests : SkeletonScene
{
    const string Folder = "samples/demo-src/Assets/Pavrin/Res/Open/Anim/";

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pavrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Pavrin.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void TheLoadingAnimationBouncesInTheWorldAndInACanvas()
    {
        if (!HasDisplayOrRunUnderIt(typeof(ArmatureWindowTests), nameof(TheLoadingAnimationBouncesInTheWorldAndInACanvas))) return;
        var root = RepoRoot();
        var png = new Texture2D(1, 1) { name = "regeng" };
        Assert.True(png.LoadImage(File.ReadAllBytes(Path.Combine(root, Folder, "regeng.png"))));
        textures["Assets/Pavrin/Res/Open/Anim/regeng.png"] = png;
        var data = new SkeletonData("regeng", File.ReadAllBytes(Path.Combine(root, Folder, "regeng.ske.json")));

        Window.Open(640, 480, "armature test", paced: false);
        try
        {
            Window.ClearColor = new Color(0.2f, 0.3f, 0.5f, 1);
            // 100 pixels a world unit, the origin at the middle of the window.
            var cam = MakeCamera("Camera", 2.4f);
            cam.backgroundColor = Window.ClearColor;
            var world = new SceneObject("World");
            world.SetActive(false);
            world.AddComponent<ArmatureComponent>().skeletonData = data;
            world.transform.position = new Vector3(-1.6f, -1.5f, 0);
            world.transform.localScale = new Vector3(2, 2, 1);
            world.SetActive(true);

            var canvas = OverlayCanvas();
            var ui = Ui("Regeng", canvas.transform);
            ui.SetActive(false);
            ui.AddComponent<ArmatureComponent>().skeletonData = data;
            Rt(ui).anchoredPosition = new Vector2(160, -150);
            ui.transform.localScale = new Vector3(2, 2, 1);
            ui.SetActive(true);

            // Frame 1 is the start of the loop: the star sits on the ground, its centre 2 × 56 pixels above
            // the armatures' origins (160, 90) and (480, 90). Eighteen frames on (0.6 s) it is 2 × 46 higher.
            var low = Shoot(loop, "armature-low", 1);
            var high = Shoot(loop, "armature-high", 18);

            foreach (var x in new[] { 160, 480 })
            {
                AssertPixel(low, x, 202, new Color(1f, 0.83f, 0.18f));
                AssertPixel(high, x, 294, new Color(1f, 0.83f, 0.18f));
                AssertPixel(low, x, 330, Window.ClearColor); // above the low star
                AssertPixel(high, x, 190, Window.ClearColor); // below the high one, above its shadow
            }
            // The shadow on the ground fades as the star rises.
            var lowShadow = PixelAt(low, 160, 90).b;
            var highShadow = PixelAt(high, 160, 90).b;
            Assert.True(lowShadow < highShadow - 0.05f, $"the shadow's blue {lowShadow} should be darker than {highShadow} at the top of the bounce");
        }
        finally { Window.Close(); }
    }
}
