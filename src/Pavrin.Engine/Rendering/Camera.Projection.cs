using System.Numerics;

namespace Engine;

public sealed partial class Camera
{
    /// <summary>A world point in screen pixels (origin bottom-left, y up); z is the distance in front of the camera.</summary>
    [ScriptMember]
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToCameraSpace(world);
        var (halfW, halfH) = HalfExtentAt(local.Z);
        var px = pixelRect;
        var nx = halfW == 0 ? 0.5f : (local.X / halfW + 1) * 0.5f;
        var ny = halfH == 0 ? 0.5f : (local.Y / halfH + 1) * 0.5f;
        return new Vector3(px.x + nx * px.width, px.y + ny * px.height, local.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and <paramref name="screen"/>.Z world units in front of the camera.</summary>
    [ScriptMember]
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var px = pixelRect;
        var (halfW, halfH) = HalfExtentAt(screen.Z);
        var nx = px.width == 0 ? 0 : (screen.X - px.x) / px.width * 2 - 1;
        var ny = px.height == 0 ? 0 : (screen.Y - px.y) / px.height * 2 - 1;
        var local = new Vector3(nx * halfW, ny * halfH, screen.Z);
        return Vector3.Transform(local, transform.rotation) + transform.position;
    }

    /// <summary>World units per screen pixel at <paramref name="distance"/> in front of the camera.</summary>
    public float WorldUnitsPerPixel(float distance)
    {
        var (_, halfH) = HalfExtentAt(distance);
        return pixelHeight > 0 ? halfH * 2 / pixelHeight : 0;
    }

    /// <summary>World to screen pixels as one matrix: <see cref="WorldToScreenPoint"/> for the points
    /// <paramref name="distance"/> in front of the camera (every point for an orthographic camera), with x
    /// and y scaled apart, so a set <see cref="aspect"/> stretches x. The matrix's z is the distance in front.</summary>
    internal Matrix4x4 WorldToScreenMatrix(float distance)
    {
        var (halfW, _) = HalfExtentAt(distance);
        var px = pixelRect;
        var unitsPerPixel = WorldUnitsPerPixel(distance);
        var ky = unitsPerPixel > 0 ? 1 / unitsPerPixel : 0;
        var kx = halfW != 0 ? px.width * 0.5f / halfW : 0;
        var t = transform;
        return Matrix4x4.CreateTranslation(-t.position)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.rotation))
            * Matrix4x4.CreateScale(kx, ky, 1)
            * Matrix4x4.CreateTranslation(px.x + px.width * 0.5f, px.y + px.height * 0.5f, 0);
    }

    Vector3 ToCameraSpace(Vector3 world) =>
        Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    (float halfW, float halfH) HalfExtentAt(float distance)
    {
        var halfH = orthographic ? _orthographicSize : MathF.Abs(distance) * MathF.Tan(fieldOfView * MathF.PI / 360f);
        return (halfH * aspect, halfH);
    }
}
