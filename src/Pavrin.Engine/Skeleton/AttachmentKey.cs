namespace Engine;

/// <summary>A key of a slot's attachment timeline: from <paramref name="time"/> seconds on the slot shows
/// the attachment <paramref name="name"/> (null: nothing). Attachment changes are always stepped.</summary>
public readonly record struct AttachmentKey(float time, string? name)
{
    /// <summary>Index of the key in effect at <paramref name="time"/>: the last one at or before it, the first
    /// one before all of them; -1 without keys.</summary>
    public static int IndexAt(ReadOnlySpan<AttachmentKey> keys, float time)
    {
        if (keys.Length == 0) return -1;
        var i = 0;
        while (i + 1 < keys.Length && keys[i + 1].time <= time) i++;
        return i;
    }
}
