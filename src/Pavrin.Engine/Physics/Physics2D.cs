using System.Numerics;

namespace Engine;

/// <summary>
/// The physics facade: the scene's world (made on first use, stepped by the loop on each fixed step after
/// the fixed updates), gravity, the layer filter, queries and the debug view. Its state belongs to the engine
/// context (a new context starts without a world); <see cref="Reset"/> drops it within one. Units are world units (the camera fitting makes a design pixel 0.01 of one), angles
/// degrees. Main thread.
/// </summary>
[ScriptVisible]
public static class Physics2D
{
    /// <summary>A layer mask with every layer.</summary>
    [ScriptMember]
    public const int AllLayers = -1;

    static State S => EngineContext.current.physics;

    /// <summary>The physics of one engine context: its world (made when first needed) and settings.</summary>
    internal sealed class State
    {
        public PhysicsWorld2D? world;
        public bool autoSimulation = true;
        public bool debugEnabled, debugHooked;
        public readonly List<Quad> debugQuads = new();
    }

    /// <summary>The scene's physics world.</summary>
    public static PhysicsWorld2D world => S.world ??= new PhysicsWorld2D();

    /// <summary>World units per second², (0, −9.81) by default.</summary>
    [ScriptMember]
    public static Vector2 gravity { get => world.gravity; set => world.gravity = value; }

    /// <summary>Whether the loop steps the world on its fixed steps (tests and tools may step it by hand
    /// with <see cref="Simulate"/>).</summary>
    public static bool autoSimulation { get => S.autoSimulation; set => S.autoSimulation = value; }

    /// <summary>Whether the colliders and contacts are drawn over the frame (switched from the developer
    /// console).</summary>
    [ScriptMember]
    public static bool debugView
    {
        get => PhysicsDebugView.enabled;
        set => PhysicsDebugView.enabled = value;
    }

    /// <summary>One step of the world by <paramref name="step"/> seconds, with its sync and events.</summary>
    public static void Simulate(float step) => world.Step(step);

    /// <inheritdoc cref="PhysicsWorld2D.Raycast"/>
    [ScriptMember]
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        world.Raycast(origin, direction, distance, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapPoint"/>
    [ScriptMember]
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => world.OverlapPoint(point, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapPointAll"/>
    [ScriptMember]
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers) => world.OverlapPointAll(point, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapCircle"/>
    [ScriptMember]
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers) =>
        world.OverlapCircle(center, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapCircleAll"/>
    [ScriptMember]
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers) =>
        world.OverlapCircleAll(center, radius, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapBox"/>
    [ScriptMember]
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0, int layerMask = AllLayers) =>
        world.OverlapBox(center, size, angle, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.OverlapBoxAll"/>
    [ScriptMember]
    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0, int layerMask = AllLayers) =>
        world.OverlapBoxAll(center, size, angle, layerMask);

    /// <inheritdoc cref="PhysicsWorld2D.IgnoreLayerCollision"/>
    [ScriptMember]
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => world.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <inheritdoc cref="PhysicsWorld2D.GetIgnoreLayerCollision"/>
    [ScriptMember]
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => world.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The loop's fixed step.</summary>
    internal static void FixedStep(float step)
    {
        var state = S;
        if (state.autoSimulation && state.world != null) state.world.Step(step);
    }

    /// <summary>Drops the world with everything in it (its colliders and rigidbodies are gone with the
    /// scene by then) and the settings: a fresh start within the current context (a new context starts
    /// fresh by itself).</summary>
    public static void Reset()
    {
        PhysicsDebugView.enabled = false;
        var state = S;
        state.world = null;
        state.autoSimulation = true;
    }
}
