namespace Engine;

/// <summary>Marks a non-public field of a component as part of its saved state: it is copied by
/// instantiation and written to object templates, as public fields are. Fields marked
/// <see cref="NonSerializedAttribute"/> are neither.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
