/*
 * Gives the template tests their sample types and a short way to build templates from JSON text.
 * Shapes has fields of many value shapes, with Mood, Sides, Pair and Note as the nested ones,
 * while Links holds references to objects, components and assets. Templates puts a list of fields
 * into a one-object tree, and the component is found there by its full type name.
 */
using System.Numerics;
using System.Text;
using Engine;

namespace Pavrin.Engine.Tests.Assets;

/// <summary>
/// The gap before 7 separates number from position: 7 reads as Glad, while 42 stays a value without
/// a name.
/// </summary>
public enum Mood { Calm, Cross, Glad = 7 }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

public struct Pair
{
    public int a;
    public float b;
}

/// <summary>A plain class of saved fields (value equality, so tables can compare it).</summary>
public sealed record Note
{
    public string? text;
    /// <summary>
    /// Starts at 1, not 0, so a note read from {"text": "x"} shows whether a left-out member kept
    /// its initial value.
    /// </summary>
    public int count = 1;
    public Pair pair;
}

/// <summary>One field of every value shape templates hold.</summary>
public sealed class Shapes : Component
{
    public bool flag;
    public sbyte i8;
    public byte u8;
    public short i16;
    public ushort u16;
    public int i32 = 3;
    public uint u32;
    public long i64;
    public ulong u64;
    public float f32;
    public double f64;
    public string? text = "initial";
    public Mood mood;
    public Sides sides;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion q = Quaternion.Identity;
    public Color color;
    public Rect rect;
    public int? maybe;
    public ColorBlock block = ColorBlock.defaultColorBlock;
    public Pair pair;
    public Note? note;
    public List<int>? ints;
    public float[]? floats;
    public List<Note>? notes;
    public Mood[]? moods;
    /// <summary>
    /// Templates know this field as "hidden", without the underscore.
    /// </summary>
    [SerializeField] int _hidden;
    [field: SerializeField] public string? auto { get; set; }
    public Action? callback;

    public int hidden
    {
        get => _hidden;
        set => _hidden = value;
    }
}

/// <summary>References of every kind: objects and components of the template, and assets.</summary>
public sealed class Links : Component
{
    public SceneObject? target;
    public Transform? place;
    public Image? image;
    public Component? any;
    public EngineObject? anything;
    public List<Graphic>? graphics;
    public Transform[]? places;
    public Sprite? sprite;
    public Texture2D? texture;
    public SceneObject? template;
    public Button? templateButton;
    public Material? material;
    public AudioClip? clip;
}

internal static class Templates
{
    /// <summary>
    /// The name reappears at the start of error messages ("object template T: ..."), which tests
    /// compare.
    /// </summary>
    public static ObjectTemplate Of(string json, string name = "T") => new(name, Encoding.UTF8.GetBytes(json));

    /// <summary>A template whose root holds one component of <typeparamref name="T"/> with these fields.</summary>
    public static ObjectTemplate WithFields<T>(string fields, string name = "T") where T : Component =>
        Of("{\"name\":\"R\",\"components\":[{\"type\":\"" + typeof(T).FullName + "\",\"fields\":{" + fields + "}}]}", name);
}
