namespace Engine;

/// <summary>The keys of one slot in an animation: its colour (replacing the setup colour) and the
/// attachment it shows (replacing the setup attachment).</summary>
public sealed class SlotTimeline
{
    internal SlotTimeline(int slot, Keyframe[] color, AttachmentKey[] attachment)
    {
        this.slot = slot;
        this.color = color;
        this.attachment = attachment;
    }

    public int slot { get; }

    public IReadOnlyList<Keyframe> color { get; }

    public IReadOnlyList<AttachmentKey> attachment { get; }

    internal ReadOnlySpan<Keyframe> colorKeys => (Keyframe[])color;

    internal ReadOnlySpan<AttachmentKey> attachmentKeys => (AttachmentKey[])attachment;
}
