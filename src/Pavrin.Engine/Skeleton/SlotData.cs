namespace Engine;

/// <summary>A slot of an armature: a place in the draw order on a bone, showing one of its attachments
/// (or none) in a colour. Slots are drawn in the order of <see cref="ArmatureData.slots"/>.</summary>
public sealed class SlotData
{
    internal SlotData(string name, int bone, string? attachment, Color color, IReadOnlyDictionary<string, AttachmentData> attachments)
    {
        this.name = name;
        this.bone = bone;
        this.attachment = attachment;
        this.color = color;
        this.attachments = attachments;
    }

    public string name { get; }

    /// <summary>Index of the bone the slot is on.</summary>
    public int bone { get; }

    /// <summary>The attachment shown in the setup pose, or null for none.</summary>
    public string? attachment { get; }

    /// <summary>The setup colour, multiplied with the image's pixels.</summary>
    public Color color { get; }

    /// <summary>The attachments the slot can show, by name.</summary>
    public IReadOnlyDictionary<string, AttachmentData> attachments { get; }
}
