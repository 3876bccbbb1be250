// The script surface of the engine's 2D physics: the components, the records that listeners get and the
// physics facade's queries. Listed here beside the rest of the engine's surface (EngineSurface.cs), for the
// same reason.
using Engine;
using Pavrin.Lua;

[assembly: LuaExposeType(typeof(Rigidbody2D),
    "bodyType", "mass", "useAutoMass", "gravityScale", "drag", "angularDrag", "fixedRotation", "sleepingAllowed", "isBullet",
    "velocity", "angularVelocity", "position", "rotation", "IsSleeping", "IsAwake", "Sleep", "WakeUp", "AddForce", "AddTorque",
    Leaf = ["IsSleeping", "IsAwake"])]
[assembly: LuaExposeType(typeof(RigidbodyType2D))]
[assembly: LuaExposeType(typeof(ForceMode2D))]
[assembly: LuaExposeType(typeof(Collider2D),
    "offset", "friction", "bounciness", "density", "isTrigger", "attachedRigidbody", "bounds", "OverlapPoint", "IsTouching")]
[assembly: LuaExposeType(typeof(BoxCollider2D), "size")]
[assembly: LuaExposeType(typeof(CircleCollider2D), "radius")]
[assembly: LuaExposeType(typeof(PolygonCollider2D), "points")]
[assembly: LuaExposeType(typeof(EdgeCollider2D), "points", "edgeCount")]
[assembly: LuaExposeType(typeof(Collision2D),
    "collider", "otherCollider", "sceneObject", "transform", "rigidbody", "otherRigidbody", "relativeVelocity", "contacts",
    "contactCount", "normal", "GetContact")]
[assembly: LuaExposeType(typeof(ContactPoint2D), "point", "normal", "normalImpulse")]
[assembly: LuaExposeType(typeof(RaycastHit2D), "collider", "point", "normal", "distance", "fraction", "hit", "rigidbody", "transform")]
[assembly: LuaExposeType(typeof(Physics2D),
    "AllLayers", "gravity", "debugView", "Raycast", "OverlapPoint", "OverlapPointAll", "OverlapCircle", "OverlapCircleAll",
    "OverlapBox", "OverlapBoxAll", "IgnoreLayerCollision", "GetIgnoreLayerCollision")]
