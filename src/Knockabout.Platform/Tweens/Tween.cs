using Knockabout.Platform.Routines;

namespace Knockabout.Platform.Tweens;

/// <summary>
/// A value changing over time, advanced by the <see cref="TweenManager"/> once a frame (after
/// routines, before late updates). A tween waits out its <see cref="Delay"/>, then reads its
/// start value and plays <see cref="Loops"/> cycles of <see cref="Duration"/> seconds each.
/// Once it completes or is killed it is no longer <see cref="IsActive"/>; a routine may yield it
/// to wait for that.
/// </summary>
/// <remarks>
/// Settings return the tween so they chain; <see cref="Tween{TSelf}"/> repeats them with the
/// concrete return type. Callbacks that throw are logged and never stop the frame. A tween
/// nested in a <see cref="Sequence"/> is played by the sequence only: it can be killed, but
/// pausing, playing, restarting or completing it on its own is an error.
/// </remarks>
public abstract class Tween : IWaitable
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onKill;
    private float _delay;
    private int _loops = 1;
    private float _time;
    private bool _hasTime;
    private bool _started;
    private bool _completed;
    private bool _killed;
    private bool _paused;

    private protected Tween(TweenManager manager, float duration)
    {
        CheckSeconds(duration, nameof(duration));
        Manager = manager;
        Duration = duration;
        Ease = manager.DefaultEase;
    }

    /// <summary>
    /// The running engine's <see cref="TweenManager.DefaultEase"/> (<see cref="Tweens.Ease.OutQuad"/>
    /// when no engine is running); setting it needs a running engine.
    /// </summary>
    public static Ease DefaultEase
    {
        get => Engine.Running?.Tweens.DefaultEase ?? Ease.OutQuad;
        set => (Engine.Running ?? throw new InvalidOperationException("no engine is running")).Tweens.DefaultEase = value;
    }

    /// <summary>The object the tween animates (for kill-by-target, and so a destroyed object ends it), or null.</summary>
    public object? Target { get; private set; }

    /// <summary>The easing curve applied to every cycle.</summary>
    public Ease Ease { get; private set; }

    /// <summary>Seconds waited before the first cycle starts.</summary>
    public float Delay => _delay;

    /// <summary>Number of cycles (−1: endless).</summary>
    public int Loops => _loops;

    /// <summary>How a cycle follows the previous one.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>True when the tween runs on unscaled (real) time, ignoring the time scale.</summary>
    public bool IsUnscaled { get; private set; }

    /// <summary>Length of one cycle in seconds, without the delay.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Length of all cycles, without the delay (infinity for endless loops).</summary>
    public float TotalDuration => _loops < 0 ? float.PositiveInfinity : Duration * _loops;

    /// <summary>Seconds played since the delay ended, across all cycles.</summary>
    public float Elapsed
    {
        get
        {
            var p = _time - _delay;
            if (!(p > 0f))
            {
                return 0f;
            }
            return _loops < 0 ? p : MathF.Min(p, TotalDuration);
        }
    }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => !_killed && !_completed;

    /// <summary>True while the tween is active and not paused (nor is the sequence holding it).</summary>
    public bool IsPlaying => IsActive && !_paused && (Parent == null || Parent.IsPlaying);

    /// <summary>True once the last cycle has played to its end (or <see cref="Complete"/> was called).</summary>
    public bool IsComplete => _completed;

    /// <summary>True once the tween was killed.</summary>
    public bool IsKilled => _killed;

    /// <summary>The sequence this tween is nested in, or null when it runs on its own.</summary>
    public Sequence? Parent { get; internal set; }

    /// <inheritdoc />
    /// <remarks>True when the tween is no longer <see cref="IsActive"/>.</remarks>
    public bool IsDone => !IsActive;

    internal TweenManager Manager { get; }

    /// <summary>True while the tween is in the manager's list (it may linger there a frame after finishing).</summary>
    internal bool Listed { get; set; }

    internal bool IsPaused => _paused;

    internal bool HasStarted => _started;

    /// <summary>True once the tween has been played at some time (a sequence can't adopt it any more).</summary>
    internal bool HasPlayed => _hasTime || _started;

    /// <summary>The stretch a sequence reserves for this tween: delay plus all cycles.</summary>
    internal float Span => _delay + TotalDuration;

    /// <summary>Bumped on every jump and rewind, so a callback that restarts or completes the tween aborts the jump in progress.</summary>
    private protected int Stamp { get; private set; }

    // ---------------------------------------------------------------- settings

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first cycle; the start value is read when the wait ends.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The delay is negative or not finite.</exception>
    /// <exception cref="InvalidOperationException">The tween is nested in a sequence.</exception>
    public Tween SetDelay(float seconds)
    {
        CheckSeconds(seconds, nameof(seconds));
        ThrowIfNested(nameof(SetDelay));
        _delay = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles (−1: endless) joined as <paramref name="type"/> says.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The count is 0 or below −1.</exception>
    /// <exception cref="InvalidOperationException">The tween is nested in a sequence.</exception>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A tween plays at least one cycle; use -1 for endless loops");
        }
        ThrowIfNested(nameof(SetLoops));
        _loops = count;
        LoopType = type;
        return this;
    }

    /// <summary>Runs the tween on unscaled (real) time when <paramref name="unscaled"/>, so slow motion and pauses of the time scale don't touch it.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        return this;
    }

    /// <summary>Sets the object the tween animates (see <see cref="Target"/>).</summary>
    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> once when the last cycle ends (replaces an earlier one).</summary>
    public Tween OnComplete(Action? action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Calls <paramref name="action"/> after every update that changed the value (replaces an earlier one).</summary>
    public Tween OnUpdate(Action? action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>
    /// Calls <paramref name="action"/> once when the tween is killed: by <see cref="Kill"/>, by
    /// target, because its target was destroyed, or with its sequence. Not called when it simply
    /// completes. Replaces an earlier one.
    /// </summary>
    public Tween OnKill(Action? action)
    {
        _onKill = action;
        return this;
    }

    // ---------------------------------------------------------------- control

    /// <summary>
    /// Stops the tween for good. The value stays where it is and nothing but the kill callback
    /// runs, unless <paramref name="complete"/>: then it first jumps to its end value and calls
    /// its completion callback. Does nothing once the tween is no longer active.
    /// </summary>
    /// <exception cref="InvalidOperationException"><paramref name="complete"/> on a tween nested in a sequence.</exception>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete)
        {
            Complete();
            if (_killed)
            {
                return; // a completion callback killed it already
            }
        }
        MarkKilled();
    }

    /// <summary>
    /// Jumps to the end of the last cycle (for endless loops: the end of the current cycle) and
    /// calls the completion callback. Does nothing once the tween is no longer active.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is nested in a sequence.</exception>
    public void Complete()
    {
        if (!IsActive)
        {
            return;
        }
        ThrowIfNested(nameof(Complete));
        if (_loops >= 0)
        {
            GotoTime(_delay + TotalDuration, false, false);
        }
        else
        {
            var cycle = Duration > 0f ? MathF.Floor(Elapsed / Duration) + 1f : 1f;
            GotoTime(_delay + cycle * Duration, false, true);
        }
    }

    /// <summary>Holds the tween where it is until <see cref="Play"/>.</summary>
    /// <exception cref="InvalidOperationException">The tween is nested in a sequence.</exception>
    public void Pause()
    {
        ThrowIfNested(nameof(Pause));
        _paused = true;
    }

    /// <summary>Resumes a paused tween.</summary>
    /// <exception cref="InvalidOperationException">The tween is nested in a sequence.</exception>
    public void Play()
    {
        ThrowIfNested(nameof(Play));
        _paused = false;
    }

    /// <summary>
    /// Puts the start value back and plays again from the beginning, delay included, keeping the
    /// start value read the first time. Works on a completed tween too; a killed tween stays dead.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is nested in a sequence.</exception>
    public void Restart()
    {
        ThrowIfNested(nameof(Restart));
        if (_killed)
        {
            return;
        }
        Rewind();
        _paused = false;
        Manager.Relist(this);
    }

    // ---------------------------------------------------------------- engine side

    /// <summary>Moves the tween's own clock on by <paramref name="seconds"/>.</summary>
    internal void Advance(float seconds) => GotoTime(_time + seconds, false, false);

    /// <summary>
    /// Shows the tween at <paramref name="time"/> seconds since it began playing (delay
    /// included). Fires the update and completion callbacks unless <paramref name="silent"/>.
    /// </summary>
    internal void GotoTime(float time, bool silent, bool forceComplete)
    {
        if (_killed || (_hasTime && time == _time && !forceComplete))
        {
            return;
        }
        var stamp = ++Stamp;
        var wasComplete = _completed;
        _time = time;
        _hasTime = true;
        if (time < _delay && !forceComplete)
        {
            if (_started)
            {
                RenderPosition(0f, false, silent); // played back into the delay (inside a yoyo sequence)
            }
            _completed = false;
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            if (stamp != Stamp || _killed)
            {
                return;
            }
        }
        var pos = time - _delay;
        // compared with the span as a sequence computes it, so a nested tween at the end of its span is done
        var done = forceComplete || Duration <= 0f || (_loops >= 0 && time >= Span);
        if (done && !forceComplete)
        {
            pos = Duration <= 0f ? 0f : TotalDuration;
        }
        RenderPosition(pos, done, silent);
        if (stamp != Stamp || _killed)
        {
            return; // a callback inside jumped, restarted or killed us
        }
        _completed = done;
        if (silent)
        {
            return;
        }
        Invoke(_onUpdate);
        if (done && !wasComplete && stamp == Stamp && !_killed)
        {
            Invoke(_onComplete);
        }
    }

    /// <summary>Back to time 0 without callbacks: start values shown again (if they were read), not complete.</summary>
    internal void Rewind()
    {
        Stamp++;
        if (_started)
        {
            RenderRewind();
        }
        _time = 0f;
        _hasTime = false;
        _completed = false;
    }

    /// <summary>Kills without completing; fires the kill callback once.</summary>
    internal void MarkKilled()
    {
        if (_killed)
        {
            return;
        }
        _killed = true;
        OnKilled();
        Invoke(_onKill);
    }

    /// <summary>Reads the start values; runs once, when the delay ends.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the tween <paramref name="position"/> seconds after its delay (across cycles); <paramref name="done"/> at the very end.</summary>
    private protected abstract void RenderPosition(float position, bool done, bool silent);

    /// <summary>Shows the start values again (only called once they were read).</summary>
    private protected abstract void RenderRewind();

    /// <summary>Called when the tween is killed, before its kill callback.</summary>
    private protected virtual void OnKilled()
    {
    }

    /// <summary>
    /// Splits a position into its cycle and the eased progress through that cycle, with
    /// backward cycles of a yoyo mirrored.
    /// </summary>
    private protected float Progress(float position, bool done, out int cycle)
    {
        float t;
        if (Duration <= 0f)
        {
            cycle = _loops > 0 ? _loops - 1 : 0;
            t = 1f;
        }
        else if (done)
        {
            cycle = Math.Max(0, (int)MathF.Round(position / Duration) - 1);
            t = 1f;
        }
        else
        {
            var c = MathF.Floor(position / Duration);
            cycle = c >= int.MaxValue ? int.MaxValue - 1 : (int)c;
            t = (position - c * Duration) / Duration;
            if (t >= 1f)
            {
                t = 0f; // float rounding at a cycle boundary: the next cycle's start
                cycle++;
            }
        }
        if (IsBackward(cycle))
        {
            t = 1f - t;
        }
        return Easing.Evaluate(Ease, t);
    }

    /// <summary>True for the backward cycles of a yoyo.</summary>
    private protected bool IsBackward(int cycle) => LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    private protected void Invoke(Action? action)
    {
        if (action == null)
        {
            return;
        }
        try
        {
            action();
        }
        catch (Exception e)
        {
            Manager.ReportFailure(this, "callback", e);
        }
    }

    private protected void ThrowIfNested(string operation)
    {
        if (Parent != null)
        {
            throw new InvalidOperationException($"{operation} can't be used on a tween nested in a sequence; control the sequence instead");
        }
    }

    private protected static void CheckSeconds(float seconds, string name)
    {
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, "Seconds must be finite and not negative");
        }
    }

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on {Target ?? "no target"}";
}
