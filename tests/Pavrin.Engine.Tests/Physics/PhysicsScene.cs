using System.Numerics;
using Engine;

namespace Pavrin.Engine.Tests.Physics;

/// <summary>A fresh engine and physics world per test, with helpers that build grounds, boxes and balls,
/// and a journal of the physics events objects hear.</summary>
public abstract class PhysicsScene : EngineFixture
{
    protected readonly List<string> events = new();

    /// <summary>A static box without a rigidbody, its top at <paramref name="top"/>.</summary>
    protected SceneObject Ground(string name = "Ground", float top = 0.5f, float width = 20, int layer = 0)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = new Vector3(0, top - 0.5f, 0);
        so.AddComponent<BoxCollider2D>().size = new Vector2(width, 1);
        return so;
    }

    protected SceneObject Box(string name, Vector2 at, float size = 1, int layer = 0)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = new Vector3(at, 0);
        so.AddComponent<Rigidbody2D>();
        so.AddComponent<BoxCollider2D>().size = new Vector2(size);
        return so;
    }

    protected SceneObject Ball(string name, Vector2 at, float radius = 0.5f, int layer = 0)
    {
        var so = new SceneObject(name) { layer = layer };
        so.transform.position = new Vector3(at, 0);
        so.AddComponent<Rigidbody2D>();
        so.AddComponent<CircleCollider2D>().radius = radius;
        return so;
    }

    /// <summary>Adds a listener that writes "name:Kind other" lines into <see cref="events"/>.</summary>
    protected PhysicsListener Listen(SceneObject so)
    {
        var l = so.AddComponent<PhysicsListener>();
        l.journal = events;
        return l;
    }

    protected List<string> EventsOf(string prefix) => events.Where(e => e.StartsWith(prefix + ":", StringComparison.Ordinal)).ToList();

    /// <summary>The event kinds in order with repeats folded: "Enter", "Stay", "Stay", "Exit" is "Enter Stay Exit".</summary>
    protected static string Folded(IEnumerable<string> lines)
    {
        var kinds = new List<string>();
        foreach (var k in lines.Select(l => l[(l.IndexOf(':') + 1)..].Split(' ')[0]))
            if (kinds.Count == 0 || kinds[^1] != k) kinds.Add(k);
        return string.Join(" ", kinds);
    }
}

/// <summary>Writes the physics events of its object as "object:Kind other".</summary>
public sealed class PhysicsListener : Component, IOverlapHandler2D, IContactHandler2D
{
    public List<string> journal = new();
    public readonly List<Collision2D> records = new();
    public Action<Collision2D>? onContactEnter;
    public Action<Collider2D>? onOverlapEnter;
    public PhysicsEvents2D wanted = PhysicsEvents2D.All;

    public PhysicsEvents2D contactEvents => wanted;

    void Note(string kind, Collider2D other) => journal.Add(sceneObject.name + ":" + kind + " " + other.sceneObject.name);

    public void OnOverlapEnter2D(Collider2D other)
    {
        Note("OverlapEnter", other);
        onOverlapEnter?.Invoke(other);
    }

    public void OnOverlapStay2D(Collider2D other) => Note("OverlapStay", other);

    public void OnOverlapExit2D(Collider2D other) => Note("OverlapExit", other);

    public void OnContactEnter2D(Collision2D contact)
    {
        Note("ContactEnter", contact.collider);
        records.Add(contact);
        onContactEnter?.Invoke(contact);
    }

    public void OnContactStay2D(Collision2D contact) => Note("ContactStay", contact.collider);

    public void OnContactExit2D(Collision2D contact)
    {
        Note("ContactExit", contact.collider);
        records.Add(contact);
    }
}
