namespace Engine;

/// <summary>
/// A timeline of tweens, callbacks and pauses that plays as one tween. Items are placed at a time: appended
/// at the current end, or inserted anywhere. A tween added here leaves the frame loop and is driven by the
/// sequence; its delay and loops count in its span (endless loops count as one). Callbacks fire when the
/// playhead passes them, forwards or backwards (yoyo). Build the sequence before it starts. Main thread only.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<Item> _items = new();
    float _duration;
    double _position = -1;
    int _loop;

    readonly record struct Item(double at, Tween? tween, Action? callback);

    public override float duration => _duration;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    /// <exception cref="InvalidOperationException">The sequence has started, or the tween has started or is in a sequence.</exception>
    public Sequence Append(Tween tween) => Insert(_duration, tween);

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted("the items of a sequence");
        _duration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="at"/> seconds into the timeline, alongside
    /// whatever plays then; the timeline grows when the tween ends after it.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted("the items of a sequence");
        if (tween == this) throw new InvalidOperationException("a sequence cannot contain itself");
        tween.ThrowIfStarted("a tween's place in a sequence");
        if (!tween.isActive) throw new InvalidOperationException("a killed tween cannot join a sequence");
        if (tween.loops < 0) tween.loops = 1;
        tween.sequence = this;
        Tweens.Remove(tween);
        Place(new Item(Math.Max(0, at), tween, null));
        _duration = Math.Max(_duration, (float)(Math.Max(0, at) + tween.TotalDuration));
        return this;
    }

    /// <summary>Adds a callback <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfStarted("the items of a sequence");
        Place(new Item(Math.Max(0, at), null, callback));
        _duration = Math.Max(_duration, Math.Max(0, at));
        return this;
    }

    // Kept sorted by time, items at the same time in the order they were added.
    void Place(Item item)
    {
        var i = _items.Count;
        while (i > 0 && _items[i - 1].at > item.at) i--;
        _items.Insert(i, item);
    }

    private protected override void Render(float progress, bool reversed, int loopIndex)
    {
        var target = reversed ? _duration * (1 - (double)progress) : _duration * (double)progress;
        while (_loop < loopIndex)
        {
            // Finish the loop the playhead is in, then begin the next one from its proper end.
            MoveTo(IsBackwards(_loop) ? 0 : _duration, fire: true);
            _loop++;
            if (IsBackwards(_loop)) continue;
            if (loopType == LoopType.Restart) MoveTo(0, fire: false);
            _position = -1;
        }
        MoveTo(target, fire: true);
    }

    private protected override void OnDied()
    {
        foreach (var item in _items) item.tween?.Die();
    }

    bool IsBackwards(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    void MoveTo(double to, bool fire)
    {
        var from = _position;
        if (to >= from)
        {
            foreach (var item in _items)
            {
                if (item.callback != null)
                {
                    if (fire && item.at > from && item.at <= to) item.callback();
                }
                else if (item.at <= to)
                {
                    item.tween!.GoTo(to - item.at);
                }
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.callback != null)
                {
                    if (fire && item.at >= to && item.at < from) item.callback();
                }
                else if (item.at < from || item.at == 0)
                {
                    item.tween!.GoTo(Math.Max(0, to - item.at));
                }
            }
        }
        _position = to;
    }
}
