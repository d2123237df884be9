namespace Knockabout.Platform.Tweens;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens put into a sequence belong to
/// it: the manager no longer runs them on their own, their delays and eases still apply, and
/// killing the sequence kills them. A sequence loops like any tween and may be nested in another.
/// Make one with <see cref="TweenManager.Sequence"/>, fill it before it starts playing, and it
/// plays from the next tween update on.
/// </summary>
/// <remarks>
/// A frame may cover a long stretch of the timeline (a hitch, <see cref="Tween.Complete"/>):
/// the sequence then walks through every start and end on the way in time order, so each
/// callback fires once per pass of the playhead and children finish before later callbacks run.
/// Backward cycles of a yoyo play the timeline in reverse and fire the callbacks they pass.
/// Sequences start out <see cref="Ease.Linear"/>; another ease bends the whole timeline.
/// </remarks>
public sealed class Sequence : Tween<Sequence>
{
    // a timeline so short that one frame covers more cycles than this skips the surplus
    private const int MaxCyclesWalked = 1000;

    private readonly List<Entry> _entries = [];
    private float[] _boundaries = [];
    private float _lastStart;
    private bool _locked;
    private float _head;
    private int _cycle;
    private bool _atPassStart = true;

    internal Sequence(TweenManager manager)
        : base(manager, 0f)
    {
        base.SetEase(Ease.Linear);
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => _entries.Count;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    /// <exception cref="ArgumentException">The tween is this sequence, belongs to another engine, or loops endlessly.</exception>
    /// <exception cref="InvalidOperationException">The sequence has started or is nested, or the tween has started or is in a sequence already.</exception>
    public Sequence Append(Tween tween)
    {
        var span = Adopt(tween);
        var start = Duration;
        Add(new Entry(start, tween, null));
        _lastStart = start;
        Duration = start + span;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the tween added last, so the two run together.</summary>
    /// <inheritdoc cref="Append" path="/exception" />
    public Sequence Join(Tween tween)
    {
        var span = Adopt(tween);
        Add(new Entry(_lastStart, tween, null));
        Duration = MathF.Max(Duration, _lastStart + span);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds into the timeline (which grows to hold it).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The time is negative or not finite.</exception>
    /// <inheritdoc cref="Append" path="/exception" />
    public Sequence Insert(float atTime, Tween tween)
    {
        CheckSeconds(atTime, nameof(atTime));
        var span = Adopt(tween);
        Add(new Entry(atTime, tween, null));
        _lastStart = atTime;
        Duration = MathF.Max(Duration, atTime + span);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything already there later by its length.</summary>
    /// <inheritdoc cref="Append" path="/exception" />
    public Sequence Prepend(Tween tween)
    {
        var span = Adopt(tween);
        Shift(span);
        _entries.Insert(0, new Entry(0f, tween, null));
        _lastStart = 0f;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The interval is negative or not finite.</exception>
    /// <exception cref="InvalidOperationException">The sequence has started or is nested.</exception>
    public Sequence AppendInterval(float seconds)
    {
        CheckSeconds(seconds, nameof(seconds));
        CheckEditable();
        Duration += seconds;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the start, moving everything later.</summary>
    /// <inheritdoc cref="AppendInterval" path="/exception" />
    public Sequence PrependInterval(float seconds)
    {
        CheckSeconds(seconds, nameof(seconds));
        CheckEditable();
        Shift(seconds);
        _lastStart += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches the current end of the timeline.</summary>
    /// <exception cref="InvalidOperationException">The sequence has started or is nested.</exception>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckEditable();
        Add(new Entry(Duration, null, callback));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches <paramref name="atTime"/> (the timeline grows to hold it).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The time is negative or not finite.</exception>
    /// <exception cref="InvalidOperationException">The sequence has started or is nested.</exception>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        CheckSeconds(atTime, nameof(atTime));
        ArgumentNullException.ThrowIfNull(callback);
        CheckEditable();
        Add(new Entry(atTime, null, callback));
        Duration = MathF.Max(Duration, atTime);
        return this;
    }

    // ---------------------------------------------------------------- building

    private float Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckEditable();
        if (ReferenceEquals(tween, this))
        {
            throw new ArgumentException("A sequence can't contain itself", nameof(tween));
        }
        if (tween.Manager != Manager)
        {
            throw new ArgumentException("The tween belongs to another engine", nameof(tween));
        }
        if (tween.Parent != null)
        {
            throw new InvalidOperationException("The tween is already in a sequence");
        }
        if (!tween.IsActive || tween.HasPlayed)
        {
            throw new InvalidOperationException("Only a tween that hasn't started playing can be put into a sequence");
        }
        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween with endless loops can't be put into a sequence", nameof(tween));
        }
        tween.Parent = this; // the manager drops it from its own list
        return tween.Span;
    }

    private void CheckEditable()
    {
        if (_locked || HasPlayed || Parent != null)
        {
            throw new InvalidOperationException("A sequence can't be changed once it has started playing or has been put into another sequence");
        }
    }

    // keeps entries ordered by start time, equal times in the order they were added
    private void Add(Entry entry)
    {
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start)
        {
            i--;
        }
        _entries.Insert(i, entry);
    }

    private void Shift(float seconds)
    {
        foreach (var e in _entries)
        {
            e.Start += seconds;
        }
        Duration += seconds;
    }

    /// <summary>Fixes the timeline and gathers every moment at which something starts, ends or fires, nested sequences included.</summary>
    private void Lock()
    {
        if (_locked)
        {
            return;
        }
        _locked = true;
        var times = new List<float> { 0f, Duration };
        foreach (var e in _entries)
        {
            times.Add(e.Start);
            if (e.Tween is not { } t)
            {
                continue;
            }
            e.End = e.Start + t.Span;
            times.Add(e.Start + t.Delay);
            times.Add(e.End);
            if (t is Sequence s)
            {
                s.Lock();
                var d = s.Duration;
                for (var k = 0; k < s.Loops; k++)
                {
                    foreach (var b in s._boundaries)
                    {
                        times.Add(e.Start + s.Delay + k * d + (s.IsBackward(k) ? d - b : b));
                    }
                }
            }
        }
        times.Sort();
        var unique = new List<float>(times.Count);
        foreach (var x in times)
        {
            if (x >= 0f && x <= Duration && (unique.Count == 0 || unique[^1] != x))
            {
                unique.Add(x);
            }
        }
        _boundaries = unique.ToArray();
    }

    // ---------------------------------------------------------------- playing

    private protected override void Startup() => Lock();

    private protected override void RenderPosition(float position, bool done, bool silent)
    {
        var stamp = Stamp;
        var e = Progress(position, done, out var cycle);
        if (cycle - _cycle > MaxCyclesWalked)
        {
            if (LoopType == LoopType.Yoyo)
            {
                _cycle += (cycle - _cycle - 2) / 2 * 2; // an even number of yoyo cycles leaves everything as it is
            }
            else
            {
                RewindEntries();
                _cycle = cycle;
            }
        }
        while (_cycle < cycle)
        {
            if (!MoveTo(IsBackward(_cycle) ? 0f : Duration, silent, stamp))
            {
                return;
            }
            _cycle++;
            if (LoopType != LoopType.Yoyo)
            {
                RewindEntries();
            }
        }
        while (_cycle > cycle)
        {
            // played backwards (inside a yoyo parent): back to this cycle's start, then stand at the previous one's end
            if (!MoveTo(IsBackward(_cycle) ? Duration : 0f, silent, stamp))
            {
                return;
            }
            _cycle--;
            if (LoopType != LoopType.Yoyo && !MoveTo(Duration, true, stamp))
            {
                return;
            }
        }
        MoveTo(Duration * e, silent, stamp);
    }

    private protected override void RenderRewind()
    {
        RewindEntries();
        _cycle = 0;
    }

    private protected override void OnKilled()
    {
        foreach (var e in _entries)
        {
            e.Tween?.MarkKilled();
        }
    }

    private void RewindEntries()
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var t = _entries[i].Tween;
            if (t != null && !t.IsKilled)
            {
                t.Rewind();
            }
        }
        _head = 0f;
        _atPassStart = true;
    }

    // Moves the playhead to target, stopping at every boundary on the way. False when a callback
    // restarted, completed or killed the sequence meanwhile.
    private bool MoveTo(float target, bool silent, int stamp)
    {
        var from = _head;
        if (target > from || (target == from && _atPassStart))
        {
            foreach (var b in _boundaries)
            {
                if (b <= from)
                {
                    continue;
                }
                if (b >= target)
                {
                    break;
                }
                if (!Step(b, true, silent, stamp))
                {
                    return false;
                }
            }
            return Step(target, true, silent, stamp);
        }
        if (target < from)
        {
            for (var i = _boundaries.Length - 1; i >= 0; i--)
            {
                var b = _boundaries[i];
                if (b >= from)
                {
                    continue;
                }
                if (b <= target)
                {
                    break;
                }
                if (!Step(b, false, silent, stamp))
                {
                    return false;
                }
            }
            return Step(target, false, silent, stamp);
        }
        return true;
    }

    private bool Step(float time, bool forward, bool silent, int stamp)
    {
        var previous = _head;
        var fromPassStart = _atPassStart;
        _head = time;
        _atPassStart = false;
        if (forward)
        {
            // in timeline order, so a callback sees what started before it at its time and not what starts after
            foreach (var e in _entries)
            {
                if (e.Callback != null)
                {
                    if (!silent && Crossed(e.Start, previous, time, true, fromPassStart))
                    {
                        Invoke(e.Callback);
                    }
                }
                else
                {
                    Render(e, time, silent);
                }
                if (Stamp != stamp || IsKilled)
                {
                    return false;
                }
            }
            return true;
        }
        // backwards every tween is shown at the time first, then the callbacks passed fire, latest first
        for (var k = _entries.Count - 1; k >= 0; k--)
        {
            var e = _entries[k];
            if (e.Tween != null)
            {
                Render(e, time, silent);
                if (Stamp != stamp || IsKilled)
                {
                    return false;
                }
            }
        }
        for (var k = _entries.Count - 1; k >= 0 && !silent; k--)
        {
            var e = _entries[k];
            if (e.Callback != null && Crossed(e.Start, previous, time, false, fromPassStart))
            {
                Invoke(e.Callback);
                if (Stamp != stamp || IsKilled)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static bool Crossed(float at, float previous, float time, bool forward, bool fromPassStart) =>
        forward
            ? (at > previous || (fromPassStart && at == previous)) && at <= time
            : at < previous && at >= time;

    private static void Render(Entry e, float time, bool silent)
    {
        var t = e.Tween!;
        if (t.IsKilled)
        {
            return;
        }
        if (TweenTargets.IsDead(t.Target))
        {
            t.MarkKilled();
            return;
        }
        if (time < e.Start)
        {
            if (t.HasPlayed)
            {
                t.GotoTime(0f, silent, false); // played back to before its start
            }
            return;
        }
        t.GotoTime(time >= e.End ? t.Span : time - e.Start, silent, false);
    }

    private sealed class Entry(float start, Tween? tween, Action? callback)
    {
        public float Start = start;
        public float End;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
    }
}
