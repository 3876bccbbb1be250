using Engine;

namespace Pavrin.Engine.Tests.Skeleton;

/// <summary>
/// Armatures over a small data file, "hero": a 40×20 texture "Assets/T/hero.png" (left half red, right half
/// blue) whose left square is the image "block" and the whole the image "dot"; bones root → arm (x 10,
/// turned 90°) → hand (x 5); slot "body" on root showing "block", slot "hand" on the hand showing "dot"
/// moved 1 along x and tinted (1, 0.5, 0.5). Animation "walk" (1 s, for ever): arm translate linear to
/// (10, 20), arm rotate stepped 0 then 90 from 0.5 s, root scale linear to (3, 1), hand colour linear to
/// clear, hand attachment "dot" then none from 0.5 s. Animation "blink": 6 frames at 30 per second, twice.
/// Textures resolve from the test's own table.
/// </summary>
public abstract class SkeletonScene : Rendering.RenderingScene
{
    protected const string HeroJson = """
        {
          "version": 1,
          "frameRate": 30,
          "images": {
            "block": { "texture": "Assets/T/hero.png", "rect": { "x": 0, "y": 0, "width": 20, "height": 20 } },
            "dot": "Assets/T/hero.png"
          },
          "bones": [
            { "name": "root" },
            { "name": "arm", "parent": "root", "x": 10, "rotation": 90 },
            { "name": "hand", "parent": "arm", "x": 5 }
          ],
          "slots": [
            { "name": "body", "bone": "root", "attachment": "block" },
            { "name": "hand", "bone": "hand", "attachment": "dot", "color": [1, 0.5, 0.5],
              "attachments": { "dot": { "image": "dot", "x": 1 } } }
          ],
          "animations": {
            "walk": {
              "duration": 1,
              "playTimes": 0,
              "bones": {
                "arm": {
                  "translate": [{ "time": 0, "x": 0, "y": 0 }, { "time": 1, "x": 10, "y": 20 }],
                  "rotate": [{ "time": 0, "angle": 0, "curve": "stepped" }, { "time": 0.5, "angle": 90 }]
                },
                "root": { "scale": [{ "time": 0 }, { "time": 1, "x": 3, "y": 1 }] }
              },
              "slots": {
                "hand": {
                  "color": [{ "time": 0, "color": [1, 1, 1, 1] }, { "time": 1, "color": [0, 0, 0, 0] }],
                  "attachment": [{ "time": 0, "name": "dot" }, { "time": 0.5, "name": null }]
                }
              }
            },
            "blink": { "frames": 6, "playTimes": 2 }
          },
          "defaultAnimation": "walk"
        }
        """;

    protected readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    protected SkeletonScene()
    {
        var hero = new Texture2D(40, 20) { name = "hero" };
        for (var y = 0; y < 20; y++)
            for (var x = 0; x < 40; x++)
                hero.SetPixel(x, y, x < 20 ? Color.red : Color.blue);
        textures["Assets/T/hero.png"] = hero;
        ObjectTemplate.AssetResolver = (path, _, _) => textures.GetValueOrDefault(path);
    }

    public override void Dispose()
    {
        ObjectTemplate.AssetResolver = TemplateAssets.Resolve;
        base.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static SkeletonData Data(string json = HeroJson, string name = "hero") => new(name, System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>An armature on a plain object (drawn in the world) that plays nothing until told.</summary>
    protected static ArmatureComponent Armature(SkeletonData? data = null, string name = "Hero", bool autoPlay = false)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        var armature = so.AddComponent<ArmatureComponent>();
        armature.skeletonData = data ?? Data();
        armature.autoPlay = autoPlay;
        so.SetActive(true);
        return armature;
    }

    /// <summary>Records every event of the armature as "type name".</summary>
    protected static List<string> Journal(ArmatureComponent armature)
    {
        var journal = new List<string>();
        foreach (var type in new[] { ArmatureEventType.Start, ArmatureEventType.LoopComplete, ArmatureEventType.Complete })
            armature.AddEventListener(type, e => journal.Add(e.type + " " + e.animationState!.name));
        return journal;
    }
}
