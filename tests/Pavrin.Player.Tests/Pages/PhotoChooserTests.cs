/*
 * Tests the photo chooser that stands in for a phone's gallery and camera: it lists the images of
 * a photos folder and sends the chosen file's path to the app. Put fills the folder, and this has
 * to come before OpenChooser, which calls the service and runs a frame to build the page. Rows
 * then reads the labels back from the scene, while PageScene supplies clicks and the list of
 * received messages.
 */
using Engine;
using Pavrin.Player.Native;
using Pavrin.Player.Pages;

namespace Pavrin.Player.Tests.Pages;

public sealed class PhotoChooserTests : PageScene
{
    const string Page = PhotoChooser.ObjectName;

    string Photos => Path.Combine(folder, PhotoChooser.FolderName);

    void Put(params string[] names)
    {
        Directory.CreateDirectory(Photos);
        foreach (var name in names) File.WriteAllBytes(Path.Combine(Photos, name), [1, 2, 3]);
    }

    void OpenChooser(string source = "SelectFromPhone")
    {
        bridge.CallStatic(PhotoService.ClassName, "takePhoto", source);
        Frames(1);
    }

    /// <summary>
    /// Returns labels in child order, so it also checks sorting. The name filter skips the panel's
    /// other children, such as Cancel and Empty; with no chooser open the lookup throws.
    /// </summary>
    static string[] Rows()
    {
        var panel = SceneObject.Find(Page + "/Panel")!.transform;
        return Enumerable.Range(0, panel.childCount).Select(panel.GetChild)
            .Where(c => c.sceneObject.name.StartsWith("Photo", StringComparison.Ordinal))
            .Select(c => c.Find("Label")!.sceneObject.GetComponent<Text>()!.text).ToArray();
    }

    [Fact]
    public void Only_images_are_listed_by_name_and_at_most_twelve()
    {
        // The upper-case extension must be accepted, and the last extension decides: e.png.bak is
        // out. A folder named sub.png is no photo either.
        Put("b.jpg", "a.PNG", "c.jpeg", "notes.txt", "d.gif", "e.png.bak", "noext");
        Directory.CreateDirectory(Path.Combine(Photos, "sub.png"));
        OpenChooser();
        Assert.Equal(["a.PNG", "b.jpg", "c.jpeg"], Rows());
        Assert.Equal("取消", SceneObject.Find(Page + "/Panel/Cancel/Label")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_long_folder_shows_its_first_twelve()
    {
        // Two-digit numbers make name order equal number order, so p00 to p11 are shown and p12 to
        // p14 dropped.
        Put(Enumerable.Range(0, 15).Select(i => $"p{i:D2}.png").ToArray());
        OpenChooser();
        Assert.Equal(Enumerable.Range(0, 12).Select(i => $"p{i:D2}.png"), Rows());
    }

    [Fact]
    public void A_missing_photos_folder_is_made_and_the_chooser_is_empty()
    {
        OpenChooser();
        Assert.True(Directory.Exists(Photos));
        Assert.Empty(Rows());
        Assert.NotNull(SceneObject.Find(Page + "/Panel/Empty"));
    }

    [Theory]
    [InlineData("SelectFromPhone")]
    [InlineData("TakePhoto")]
    public void Choosing_sends_the_photos_full_path_at_the_next_frame_and_closes(string source)
    {
        Put("a.png", "照片 2.jpg");
        OpenChooser(source);
        // Photo rows count from zero, so Photo1 is the second file. Click runs one frame, which
        // closes the page; the message needs the next one.
        Click(Page + "/Panel/Photo1");
        Assert.Empty(received);
        Assert.Null(SceneObject.Find(Page));
        Frames(1);
        Assert.Equal(["2:" + Path.Combine(Photos, "照片 2.jpg")], received);
    }

    [Fact]
    public void Cancel_closes_and_sends_nothing()
    {
        Put("a.png");
        OpenChooser();
        Click(Page + "/Panel/Cancel");
        // One frame more than a message needs after a click, so a late one would show up.
        Frames(2);
        Assert.Null(SceneObject.Find(Page));
        Assert.Empty(received);
    }

    [Fact]
    public void A_file_whose_path_the_message_cannot_carry_is_left_out_with_a_warning()
    {
        Put("a$b.png", "c.png");
        OpenChooser();
        Assert.Equal(["c.png"], Rows());
        Assert.Contains(logged, l => l.type == LogType.Warning && l.text.Contains("a$b.png"));
    }
}
