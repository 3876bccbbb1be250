namespace Engine;

/// <summary>Marks a non-public field of a component as part of its saved state: it is copied by
/// instantiation and written to object templates, as public fields are. On an auto-property, mark its
/// backing field: <c>[field: SerializeField] public Sprite? sprite { get; set; }</c> (the template names it
/// after the property). Fields marked <see cref="NonSerializedAttribute"/> are neither.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
