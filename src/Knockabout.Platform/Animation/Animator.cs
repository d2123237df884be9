using Knockabout.Platform.Logging;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on the skeleton below this object.
/// Every frame (in <see cref="OnUpdate"/>) it advances the current state by the frame time and
/// writes the clip's local rotations (and positions, where the clip has them) to the bones.
/// Bones are found by name under this object, this object included, depth first with parents
/// before children; the first object with a name wins. They are looked up once per controller
/// and kept in arrays, so a frame allocates nothing and looks up no names.
/// </summary>
/// <remarks>
/// <see cref="Play(string)"/> switches at once, without a cross-fade, and restarts nothing when
/// the state is already playing. A non-looping state holds its last pose at its end, or moves
/// on to its <see cref="AnimatorState.Next"/> state. A disabled animator (<see cref="Component.Enabled"/>
/// false) leaves the pose where it is and its time stands still. The default state starts
/// before the first frame.
/// </remarks>
public sealed class Animator : Component
{
    // Chained next-states within one frame stop here, so clips of near-zero length cannot spin.
    private const int MaxTransitionsPerFrame = 16;

    [TemplateField] private AnimatorController? _controller;
    [TemplateField] private float _speed = 1f;
    [TemplateField] private AnimatorUpdateMode _updateMode;

    private Transform?[][]? _targets;
    private AnimatorState? _current;
    private float _time;
    private int _loops;
    private bool _ended;
    private bool _started;

    /// <summary>
    /// Raised with the state's name when a non-looping state reaches the end of its clip (after
    /// the animator has moved on to its next state, if it has one; the handler may play another).
    /// </summary>
    public event Action<string>? StateEnded;

    /// <summary>
    /// The shared controller. Setting a different one drops the current state and the bone
    /// lookup; its default state starts at once on a running animator, else before the first frame.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value))
            {
                return;
            }
            _controller = value;
            _targets = null;
            _current = null;
            if (_started && value != null)
            {
                Enter(value.DefaultState, 0f);
                ApplyIfRunning();
            }
        }
    }

    /// <summary>Playback speed factor of every state (default 1; negative values read as 0).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Which clock advances the animator (default: scaled game time).</summary>
    public AnimatorUpdateMode UpdateMode
    {
        get => _updateMode;
        set => _updateMode = value;
    }

    /// <summary>Name of the state playing (or holding its end), or null before one has started.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>The state playing, or null before one has started.</summary>
    public AnimatorState? CurrentStateInfo => _current;

    /// <summary>Seconds into the current pass of the current state's clip.</summary>
    public float StateTime => _time;

    /// <summary>
    /// Progress of the current state as a fraction of its clip: 0 at the start, 1 at the end;
    /// for a looping state the whole part counts the finished passes (2.25 = a quarter into the third).
    /// </summary>
    public float NormalizedTime => _current == null ? 0f : _loops + _time / _current.Clip.Length;

    /// <summary>True while a state is advancing: enabled, active, and not holding the end of a non-looping clip.</summary>
    public bool IsPlaying => _current != null && !_ended && IsActiveAndEnabled;

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        _started = true;
        if (_current == null && _controller != null)
        {
            Enter(_controller.DefaultState, 0f);
        }
        ApplyIfRunning();
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        if (_controller == null)
        {
            return;
        }
        if (_current == null)
        {
            Enter(_controller.DefaultState, 0f);
        }
        else if (!_ended)
        {
            var time = Engine.Time;
            var dt = _updateMode == AnimatorUpdateMode.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            Advance(dt * _speed * _current!.Speed);
        }
        Apply();
    }

    /// <summary>
    /// Plays <paramref name="state"/> at once from its start, unless it is already the current
    /// state: then nothing happens and it keeps its time. An unknown name logs one error and
    /// keeps the current state.
    /// </summary>
    public void Play(string state) => Play(state, false);

    /// <summary>
    /// Plays <paramref name="state"/> at once from its start; with <paramref name="restart"/> false
    /// the current state is left running, with true it starts over.
    /// </summary>
    public void Play(string state, bool restart)
    {
        var controller = _controller;
        if (controller == null)
        {
            Log?.ErrorOnce($"Animator.NoController:{Name}:{state}", $"Animator on '{Name}' has no controller, so it cannot play '{state}'");
            return;
        }
        var s = controller.FindState(state);
        if (s == null)
        {
            Log?.ErrorOnce($"Animator.UnknownState:{controller.Name}:{state}",
                $"Animator on '{Name}': controller '{controller.Name}' has no state '{state}'; staying in '{_current?.Name ?? controller.DefaultState.Name}'");
            return;
        }
        if (s == _current && !restart)
        {
            return;
        }
        Enter(s, 0f);
        ApplyIfRunning();
    }

    /// <summary>True when the controller has a state called <paramref name="state"/>.</summary>
    public bool HasState(string state) => _controller?.HasState(state) == true;

    /// <summary>Looks the bones up again on the next pose (after bones were added, removed or renamed).</summary>
    public void Rebind() => _targets = null;

    /// <summary>Writes the current state's pose to the bones now, without advancing time.</summary>
    public void Evaluate()
    {
        if (_current != null)
        {
            Apply();
        }
    }

    private Log? Log => EngineOrNull?.Log;

    private void Enter(AnimatorState state, float time)
    {
        _current = state;
        _time = MathF.Max(0f, time);
        _loops = 0;
        _ended = false;
    }

    private void Advance(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        _time += dt;
        var transitions = 0;
        while (_current != null && !_ended && _time >= _current.Clip.Length)
        {
            var state = _current;
            var length = state.Clip.Length;
            if (state.Loop)
            {
                var passes = (int)(_time / length);
                _loops += passes;
                _time = Math.Clamp(_time - passes * length, 0f, length);
                if (_time >= length)
                {
                    _time = 0f;
                    _loops++;
                }
                return;
            }
            var next = state.NextState;
            if (next != null && transitions++ < MaxTransitionsPerFrame)
            {
                Enter(next, _time - length);
            }
            else
            {
                _time = length;
                _ended = true;
            }
            StateEnded?.Invoke(state.Name);
        }
        if (_current != null && _time > _current.Clip.Length)
        {
            _time = _current.Clip.Length;
        }
    }

    private void ApplyIfRunning()
    {
        if (_started && _current != null && IsActiveAndEnabled)
        {
            Apply();
        }
    }

    private void Apply()
    {
        var state = _current!;
        _targets ??= Bind(_controller!);
        state.Clip.Sample(_time, _targets[state.Index]);
    }

    private Transform?[][] Bind(AnimatorController controller)
    {
        var bones = BoneSearch.Collect(Transform);
        var byClip = new Dictionary<AnimationClip, Transform?[]>(ReferenceEqualityComparer.Instance);
        var targets = new Transform?[controller.States.Count][];
        for (var i = 0; i < targets.Length; i++)
        {
            var clip = controller.States[i].Clip;
            if (!byClip.TryGetValue(clip, out var t))
            {
                t = BoneSearch.Bind(clip, bones);
                byClip[clip] = t;
            }
            targets[i] = t;
        }
        return targets;
    }
}
