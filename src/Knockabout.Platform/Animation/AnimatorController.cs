namespace Knockabout.Platform.Animation;

/// <summary>
/// A shared animation asset: named states (each a clip with its loop, next-state and speed
/// settings) and the default state an <see cref="Animator"/> starts in. Immutable once made,
/// so many animators can share one. Loaded from <c>content/animation/controllers/*.json</c> by
/// <see cref="AnimatorControllerLoader"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly AnimatorState[] _states;
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);

    /// <summary>
    /// Creates a controller; throws <see cref="ArgumentException"/> on duplicate names, a missing
    /// default, a <see cref="AnimatorState.Next"/> naming no state, or a state already owned by another controller.
    /// </summary>
    public AnimatorController(string name, IEnumerable<AnimatorState> states, string defaultState)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("a controller needs a name", nameof(name));
        }
        Name = name;
        _states = states.ToArray();
        if (_states.Length == 0)
        {
            throw new ArgumentException($"controller '{name}' has no states", nameof(states));
        }
        for (var i = 0; i < _states.Length; i++)
        {
            var s = _states[i];
            if (s.Index >= 0)
            {
                throw new ArgumentException($"controller '{name}': state '{s.Name}' already belongs to a controller", nameof(states));
            }
            if (!_byName.TryAdd(s.Name, s))
            {
                throw new ArgumentException($"controller '{name}': two states named '{s.Name}'", nameof(states));
            }
        }
        foreach (var s in _states)
        {
            if (s.Next != null && !_byName.ContainsKey(s.Next))
            {
                throw new ArgumentException($"controller '{name}': state '{s.Name}' moves on to unknown state '{s.Next}'", nameof(states));
            }
        }
        DefaultState = FindState(defaultState) ?? throw new ArgumentException($"controller '{name}': default state '{defaultState}' is not one of its states", nameof(defaultState));
        for (var i = 0; i < _states.Length; i++)
        {
            _states[i].Index = i;
            _states[i].NextState = FindState(_states[i].Next);
        }
    }

    /// <summary>The controller's name.</summary>
    public string Name { get; }

    /// <summary>The states in declaration order.</summary>
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator starts in.</summary>
    public AnimatorState DefaultState { get; }

    /// <summary>The state called <paramref name="name"/>, or null.</summary>
    public AnimatorState? FindState(string? name) => name != null && _byName.TryGetValue(name, out var s) ? s : null;

    /// <summary>True when the controller has a state called <paramref name="name"/>.</summary>
    public bool HasState(string name) => _byName.ContainsKey(name);

    /// <inheritdoc />
    public override string ToString() => $"AnimatorController '{Name}' ({_states.Length} states)";
}
