using System.Numerics;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Platform.Tweens;

/// <summary>
/// Makes tweens and advances every running one once a frame, after routines and before late
/// updates: by the scaled frame time, or the unscaled one for tweens set
/// <see cref="Tween.SetUnscaled"/>. A tween whose target (a scene object, transform or
/// component) is destroyed is killed at the next update without completing; a tween whose
/// setter or callback throws is logged, and a throwing setter kills its tween. The frame
/// never sees an exception from here.
/// </summary>
/// <remarks>
/// Advancing running tweens allocates nothing; making a tween allocates the tween (and whatever
/// the getter and setter lambdas capture). A tween made during the tween update first moves in
/// the next frame.
/// </remarks>
public sealed class TweenManager : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new(64);

    internal TweenManager(Engine engine)
    {
        _engine = engine;
    }

    /// <summary>
    /// The ease of this engine's tweens that set none (initially <see cref="Ease.OutQuad"/>). Read
    /// when a tween is created; sequences always start out <see cref="Ease.Linear"/>.
    /// </summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of active tweens run by the manager (a sequence counts once, its children not at all).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent == null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    internal Engine Engine => _engine;

    // ---------------------------------------------------------------- making

    /// <summary>Tweens a float from what <paramref name="getter"/> reads when the tween starts to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    /// <exception cref="ArgumentNullException">The getter or setter is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The duration is negative or not finite.</exception>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new FloatTween(this, getter, setter, end, duration));

    /// <summary>Tweens a 2D vector (an anchored position, a size).</summary>
    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)" path="/exception" />
    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Vector2Tween(this, getter, setter, end, duration));

    /// <summary>Tweens a 3D vector (a position, a scale).</summary>
    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)" path="/exception" />
    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Vector3Tween(this, getter, setter, end, duration));

    /// <summary>Tweens a rotation along the shortest arc.</summary>
    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)" path="/exception" />
    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Register(new QuaternionTween(this, getter, setter, end, duration));

    /// <summary>Tweens a colour channel by channel (alpha included).</summary>
    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)" path="/exception" />
    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ColorTween(this, getter, setter, end, duration));

    /// <summary>Makes an empty sequence; fill it before the next tween update, when it starts playing.</summary>
    public Sequence Sequence() => Register(new Sequence(this));

    internal T Register<T>(T tween) where T : Tween
    {
        tween.Listed = true;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Puts a restarted tween back into the list if it has already left it.</summary>
    internal void Relist(Tween tween)
    {
        if (!tween.Listed)
        {
            Register(tween);
        }
    }

    // ---------------------------------------------------------------- queries and kills

    /// <summary>
    /// Kills every active tween run by the manager whose <see cref="Tween.Target"/> equals
    /// <paramref name="target"/> (completing each first when <paramref name="complete"/>).
    /// Tweens inside a sequence are matched through the sequence's own target only.
    /// </summary>
    /// <returns>How many tweens were killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        var n = _tweens.Count; // kill callbacks may make new tweens; those are left alone
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null && Equals(t.Target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>True when an active tween run by the manager has <paramref name="target"/> as its target.</summary>
    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Parent == null && Equals(t.Target, target))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Kills every active tween (completing each first when <paramref name="complete"/>).</summary>
    /// <returns>How many tweens were killed.</returns>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent == null)
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    // ---------------------------------------------------------------- frame

    void IEngineSystem.AfterRoutines() => Update(_engine.Time.DeltaTime, _engine.Time.UnscaledDeltaTime);

    /// <summary>Advances every running tween; then drops the finished ones in one pass.</summary>
    internal void Update(float scaledSeconds, float unscaledSeconds)
    {
        var n = _tweens.Count; // tweens made by callbacks below wait for the next frame
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent != null)
            {
                continue;
            }
            if (TweenTargets.IsDead(t.Target))
            {
                t.MarkKilled();
                continue;
            }
            if (t.IsPaused)
            {
                continue;
            }
            try
            {
                t.Advance(t.IsUnscaled ? unscaledSeconds : scaledSeconds);
            }
            catch (Exception e)
            {
                ReportFailure(t, "update", e);
                t.MarkKilled();
            }
        }
        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsActive && t.Parent == null)
            {
                _tweens[w++] = t;
            }
            else
            {
                t.Listed = false;
            }
        }
        if (w < _tweens.Count)
        {
            _tweens.RemoveRange(w, _tweens.Count - w);
        }
    }

    internal void ReportFailure(Tween tween, string what, Exception e) =>
        _engine.Log.Error($"Tween {what} failed ({tween})", e);
}
