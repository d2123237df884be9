using Knockabout.Platform.Routines;

namespace Knockabout.Platform.Scene;

/// <summary>
/// A behaviour or a piece of data attached to a <see cref="SceneObject"/>.
/// </summary>
/// <remarks>
/// <para>The engine calls a component's lifecycle steps in this order:</para>
/// <list type="number">
/// <item><description><c>Construct</c> (injection, when the object is created through a container or
/// from a template carrying <see cref="Injection.InjectOnCreate"/>): before any creation step of the
/// object's tree.</description></item>
/// <item><description><see cref="OnCreate"/>: once, when the object is first active in the hierarchy
/// (an object created inactive is created later, when first activated). Within one tree parents
/// come before children, children in their order, and components in the order they were added.
/// A component's <see cref="OnEnable"/> follows its own <see cref="OnCreate"/> directly.</description></item>
/// <item><description><see cref="OnEnable"/> / <see cref="OnDisable"/>: each time the component
/// becomes enabled and active in the hierarchy, or stops being so (also before destruction).</description></item>
/// <item><description><see cref="OnStart"/>: once, before the first physics step or frame update
/// after the component was first enabled.</description></item>
/// <item><description><see cref="OnPhysicsStep"/>: every physics step, then the physics world steps and
/// sends its contact and trigger reports.</description></item>
/// <item><description><see cref="OnUpdate"/>: every frame.</description></item>
/// <item><description>Timed routines resume (see <see cref="StartRoutine"/>), then tweens advance.</description></item>
/// <item><description><see cref="OnLateUpdate"/>: every frame, after all frame updates.</description></item>
/// <item><description><see cref="OnDestroy"/>: at the end of the frame in which the object or component
/// was destroyed, if it had been created.</description></item>
/// </list>
/// <para>Only enabled components on objects active in the hierarchy receive the per-step and
/// per-frame calls. Routines keep running while a component is disabled but stop when its object
/// is deactivated or destroyed. An exception thrown by a step is logged and never stops the frame.</para>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The transform of <see cref="SceneObject"/>.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine the object lives in; null for components of templates.</summary>
    public Engine? EngineOrNull => SceneObject.Engine;

    /// <summary>The engine the object lives in.</summary>
    /// <exception cref="InvalidOperationException">The component belongs to a template.</exception>
    public Engine Engine => SceneObject.Engine ?? throw new InvalidOperationException($"'{SceneObject.Name}' is a template and has no engine");

    /// <summary>Name of the object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>
    /// Whether the component takes part in the lifecycle. Turning it off calls <see cref="OnDisable"/>
    /// and stops the per-step and per-frame calls; turning it on calls <see cref="OnEnable"/>.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            SceneObject?.Engine?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool StartQueued { get; set; }
    internal int DispatchMask { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int PhysicsSlot { get; set; } = -1;
    internal int LateSlot { get; set; } = -1;
    internal List<Routine>? OwnedRoutines { get; set; }

    /// <summary>Once, when the object is first active in the hierarchy; after injection.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Before the first physics step or frame update after the component was first enabled.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Every physics step; <see cref="Time.GameTime.DeltaTime"/> reads the step length here.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Every frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Every frame, after all frame updates, routines and tweens.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>When the component or its object is destroyed (if it had been created).</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh copy right after its template fields were copied from
    /// <paramref name="source"/> while a template is instantiated; lets a component copy state the
    /// field copy does not cover.
    /// </summary>
    protected internal virtual void OnCloned(Component source, CloneContext context) { }

    /// <summary>
    /// Starts a timed routine owned by this component. Its first step runs at once, up to its first
    /// wait. The routine ends when it finishes, is stopped, or this object is deactivated or destroyed.
    /// Returns null (and logs an error) when the object is not active.
    /// </summary>
    public Routine? StartRoutine(System.Collections.IEnumerator routine) => Engine.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine this component started.</summary>
    public void StopAllRoutines()
    {
        if (OwnedRoutines == null)
        {
            return;
        }
        for (var i = OwnedRoutines.Count - 1; i >= 0; i--)
        {
            OwnedRoutines[i].Stop();
        }
    }

    /// <summary>The first component of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type T on this object or its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
