using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Animation;

/// <summary>
/// Plays a clip, or clips one after another, on a set of objects when its object is activated:
/// cut-scenes, a run-up sequence. Tracks go to the objects named like their bones under
/// <see cref="Root"/> (this object when null; depth first, the first match winning) unless
/// <see cref="Bindings"/> send them somewhere explicit. An activation track
/// (<see cref="Activations"/>) turns objects on and off at given times. Plays once and then
/// reports <see cref="Finished"/> and calls <see cref="OnFinished"/>, or loops.
/// </summary>
public sealed class Timeline : Component
{
    [TemplateField] private List<AnimationClip> _clips = [];
    [TemplateField] private Transform? _root;
    [TemplateField] private List<TimelineBinding> _bindings = [];
    [TemplateField] private List<TimelineActivation> _activations = [];
    [TemplateField] private bool _loop;
    [TemplateField] private bool _playOnEnable = true;
    [TemplateField] private AnimatorUpdateMode _updateMode;

    private AnimationClip[] _sequence = [];
    private float[] _starts = [];
    private Transform?[][] _targets = [];
    private TimelineActivation[] _events = [];
    private float _duration;
    private float _time;
    private int _clipIndex;
    private int _eventIndex;
    private bool _playing;

    /// <summary>The clips, played in order (the list itself may be edited before playing).</summary>
    public List<AnimationClip> Clips => _clips;

    /// <summary>The first clip; setting it makes it the only one.</summary>
    public AnimationClip? Clip
    {
        get => _clips.Count > 0 ? _clips[0] : null;
        set
        {
            _clips.Clear();
            if (value != null)
            {
                _clips.Add(value);
            }
        }
    }

    /// <summary>Where bones are found by name (null: this object).</summary>
    public Transform? Root
    {
        get => _root;
        set => _root = value;
    }

    /// <summary>Explicit track targets, taking precedence over the search by name.</summary>
    public List<TimelineBinding> Bindings => _bindings;

    /// <summary>The activation track: objects turned on or off at given times.</summary>
    public List<TimelineActivation> Activations => _activations;

    /// <summary>Whether the sequence starts over at its end instead of finishing.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Whether activating (enabling) the timeline plays it from the start (default true).</summary>
    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    /// <summary>Which clock advances the timeline (unscaled runs through a paused game).</summary>
    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    /// <summary>Called when a non-looping timeline reaches its end.</summary>
    public Action? OnFinished { get; set; }

    /// <summary>True once the timeline has started playing at least once.</summary>
    public bool Played { get; private set; }

    /// <summary>True once the timeline has played to its end (reset when it plays again).</summary>
    public bool Finished { get; private set; }

    /// <summary>True while the timeline advances.</summary>
    public bool IsPlaying => _playing && IsActiveAndEnabled;

    /// <summary>Seconds since the start of the current pass.</summary>
    public float Time => _time;

    /// <summary>Length of one pass: the clips' lengths added up, or the last activation if that is later.</summary>
    public float Duration
    {
        get
        {
            var d = 0f;
            foreach (var c in _clips)
            {
                d += c.Length;
            }
            foreach (var a in _activations)
            {
                d = MathF.Max(d, a.Time);
            }
            return d;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (_playOnEnable)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        if (!_playing)
        {
            return;
        }
        var time = Engine.Time;
        var dt = _updateMode == AnimatorUpdateMode.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
        Advance(dt);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => _playing = false;

    /// <summary>Adds an explicit target for the tracks named <paramref name="bone"/>.</summary>
    public void Bind(string bone, Transform target) => _bindings.Add(new TimelineBinding(bone, target));

    /// <summary>
    /// Plays from the start: looks the targets up, poses them at time 0 and runs the activations
    /// due at 0. An empty timeline finishes at once.
    /// </summary>
    public void Play()
    {
        _sequence = [.. _clips];
        _starts = new float[_sequence.Length];
        var start = 0f;
        for (var i = 0; i < _sequence.Length; i++)
        {
            _starts[i] = start;
            start += _sequence[i].Length;
        }
        _duration = Duration;
        _events = [.. _activations.OrderBy(a => a.Time)];
        _targets = ResolveTargets();
        _time = 0f;
        _clipIndex = 0;
        _eventIndex = 0;
        Played = true;
        Finished = false;
        _playing = true;
        RunTo(0f);
        if (_playing && _duration <= 0f)
        {
            Finish();
        }
    }

    /// <summary>Stops where it is (the pose stays); <see cref="Finished"/> is not set.</summary>
    public void Stop() => _playing = false;

    private void Advance(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        _time += dt;
        if (_time < _duration)
        {
            RunTo(_time);
            return;
        }
        RunTo(_duration);
        if (!_playing)
        {
            return;
        }
        if (_loop && _duration > 0f)
        {
            _time %= _duration;
            _clipIndex = 0;
            _eventIndex = 0;
            RunTo(_time);
            return;
        }
        _time = _duration;
        Finish();
    }

    // Fires the activations due by time t, then poses the clip playing at t; clips passed on the
    // way are posed at their end first, so their last keys are never skipped.
    private void RunTo(float t)
    {
        while (_eventIndex < _events.Length && _events[_eventIndex].Time <= t)
        {
            var e = _events[_eventIndex++];
            if (e.Target != null && !e.Target.IsDestroying && !e.Target.IsDestroyed)
            {
                e.Target.SetActive(e.Active);
            }
            if (!_playing)
            {
                return; // an activation turned this timeline off
            }
        }
        if (_sequence.Length == 0)
        {
            return;
        }
        while (_clipIndex < _sequence.Length - 1 && t >= _starts[_clipIndex + 1])
        {
            _sequence[_clipIndex].Sample(_sequence[_clipIndex].Length, _targets[_clipIndex]);
            _clipIndex++;
        }
        _sequence[_clipIndex].Sample(t - _starts[_clipIndex], _targets[_clipIndex]);
    }

    private void Finish()
    {
        _playing = false;
        Finished = true;
        OnFinished?.Invoke();
    }

    private Transform?[][] ResolveTargets()
    {
        var bones = BoneSearch.Collect(_root ?? Transform);
        foreach (var b in _bindings)
        {
            if (b.Target != null)
            {
                bones[b.Bone] = b.Target;
            }
            else
            {
                bones.Remove(b.Bone);
            }
        }
        var targets = new Transform?[_sequence.Length][];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = BoneSearch.Bind(_sequence[i], bones);
        }
        return targets;
    }
}
