using System.Numerics;
using AChain = nkast.Aether.Physics2D.Collision.Shapes.ChainShape;
using ACircle = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using AEdge = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using APolygon = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

/// <summary>
/// Draws the physics world over the frame while <see cref="enabled"/>: every collider's outline through the
/// main camera (green: an awake dynamic body, grey: asleep, blue: kinematic or static, yellow: a trigger),
/// a circle's radius line to show its turn, and the contact points of the last step in red. Lines are
/// white-texture quads drawn through the platform's GPU after the scene's own quads (a render hook added
/// when switched on). Headless, nothing is drawn, but <see cref="Collect"/> still gives the quads.
/// </summary>
public static class PhysicsDebugView
{
    const float LineWidth = 2f;
    const float PointSize = 6f;
    const int CircleSegments = 24;
    static readonly (byte, byte, byte, byte) Awake = (60, 230, 90, 255), Asleep = (150, 150, 150, 255),
        Fixed = (80, 140, 255, 255), Trigger = (255, 220, 40, 255), ContactColor = (255, 50, 50, 255);

    // The quads of the current context's view (contexts may draw side by side, each on its own thread).
    static List<Quad> Quads => EngineContext.current.physics.debugQuads;
    static readonly Action DrawHook = Draw;

    /// <summary>Whether the view is drawn.</summary>
    public static bool enabled
    {
        get => EngineContext.current.physics.debugEnabled;
        set
        {
            var state = EngineContext.current.physics;
            state.debugEnabled = value;
            if (value && !state.debugHooked)
            {
                state.debugHooked = true;
                Window.AddRenderHook(DrawHook);
            }
            else if (!value && state.debugHooked)
            {
                state.debugHooked = false;
                Window.RemoveRenderHook(DrawHook);
            }
        }
    }

    /// <summary>The quads the view would draw now through the main camera (screen pixels).</summary>
    public static IReadOnlyList<Quad> Collect()
    {
        Quads.Clear();
        var cam = Camera.main;
        if (cam == null) return Quads;
        var world = Physics2D.world;
        foreach (var c in world.colliders)
        {
            if (c.body == null) continue;
            var b = c.body.body;
            var color = c.isTrigger ? Trigger
                : b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic ? Fixed
                : b.Awake ? Awake : Asleep;
            b.GetTransform(out var xf);
            foreach (var f in c.fixtures) AddShape(cam, f.Shape, xf, color);
        }
        var head = world.contactList;
        for (var ct = head.Next; ct != head; ct = ct.Next)
        {
            if (!ct.IsTouching || ct.FixtureA.IsSensor || ct.FixtureB.IsSensor) continue;
            ct.GetWorldManifold(out _, out var points);
            for (var i = 0; i < ct.Manifold.PointCount; i++) AddPoint(cam, points[i]);
        }
        return Quads;
    }

    static void AddShape(Camera cam, nkast.Aether.Physics2D.Collision.Shapes.Shape shape, ATransform xf, (byte, byte, byte, byte) color)
    {
        switch (shape)
        {
            case ACircle circle:
                var centre = ATransform.Multiply(circle.Position, ref xf);
                var r = circle.Radius;
                var prev = centre + new AVec(r, 0);
                for (var i = 1; i <= CircleSegments; i++)
                {
                    var t = i * MathF.Tau / CircleSegments;
                    var next = centre + new AVec(MathF.Cos(t) * r, MathF.Sin(t) * r);
                    AddLine(cam, prev, next, color);
                    prev = next;
                }
                AddLine(cam, centre, ATransform.Multiply(circle.Position + new AVec(r, 0), ref xf), color);
                break;
            case APolygon polygon:
                AddLoop(cam, polygon.Vertices, xf, color, closed: true);
                break;
            case AEdge edge:
                AddLine(cam, ATransform.Multiply(edge.Vertex1, ref xf), ATransform.Multiply(edge.Vertex2, ref xf), color);
                break;
            case AChain chain:
                AddLoop(cam, chain.Vertices, xf, color, closed: false);
                break;
        }
    }

    static void AddLoop(Camera cam, List<AVec> vertices, ATransform xf, (byte, byte, byte, byte) color, bool closed)
    {
        var n = vertices.Count;
        for (var i = 0; i < (closed ? n : n - 1); i++)
            AddLine(cam, ATransform.Multiply(vertices[i], ref xf), ATransform.Multiply(vertices[(i + 1) % n], ref xf), color);
    }

    static Vector2 ToScreen(Camera cam, AVec p)
    {
        var s = cam.WorldToScreenPoint(new Vector3(p.X, p.Y, 0));
        return new Vector2(s.X, s.Y);
    }

    static void AddLine(Camera cam, AVec from, AVec to, (byte, byte, byte, byte) color)
    {
        var a = ToScreen(cam, from);
        var b = ToScreen(cam, to);
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (LineWidth * 0.5f);
        Add(a - n, a + n, b + n, b - n, color);
    }

    static void AddPoint(Camera cam, AVec p)
    {
        var s = ToScreen(cam, p);
        var h = PointSize * 0.5f;
        Add(s + new Vector2(-h, -h), s + new Vector2(-h, h), s + new Vector2(h, h), s + new Vector2(h, -h), ContactColor);
    }

    static void Add(Vector2 v0, Vector2 v1, Vector2 v2, Vector2 v3, (byte, byte, byte, byte) color) =>
        Quads.Add(new Quad(new QuadVertex(v0, Vector2.Zero), new QuadVertex(v1, Vector2.Zero), new QuadVertex(v2, Vector2.Zero),
            new QuadVertex(v3, Vector2.Zero), color, null));

    static void Draw()
    {
        var quads = Collect();
        if (quads.Count == 0) return;
        var white = Graphic.whiteTexture;
        if (!white.EnsureUploaded()) return;
        var gpu = Platform.current.graphics;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Quads);
        gpu.BeginQuads();
        try
        {
            gpu.UploadQuads(span, Window.Height);
            gpu.DrawQuads(0, span.Length, white.GpuTexture);
        }
        finally { gpu.EndQuads(); }
    }
}
