namespace Knockabout.Platform.Assets;

/// <summary>
/// One asynchronous load with a result of type <typeparamref name="T"/>. Its status, result and
/// <see cref="Completed"/> event change only on the main thread, at a frame start.
/// </summary>
public sealed class AssetLoadHandle<T> : AssetLoadHandle
{
    private Action<AssetLoadHandle<T>>? _completed;
    private Func<T>? _finish;

    internal AssetLoadHandle(AssetLoader loader, AssetReference reference)
        : base(loader, reference)
    {
    }

    /// <summary>The loaded value once <see cref="AssetLoadHandle.Status"/> is Succeeded; default otherwise.</summary>
    public T? Result { get; private set; }

    /// <summary>
    /// Raised once on the main thread when the load succeeds or fails, at the frame start that
    /// reports it; never on the worker thread. A handler added after completion is called at once,
    /// on the caller's thread, which must be the main thread. An exception from a handler is logged.
    /// </summary>
    public event Action<AssetLoadHandle<T>>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }
            if (IsDone)
            {
                Raise(value);
                return;
            }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>The main-thread part, set before the background work starts; reads the background result.</summary>
    internal void SetFinish(Func<T> finish) => _finish = finish;

    internal override void Finish(bool timedOut)
    {
        if (timedOut)
        {
            Fail($"Load of {Reference.Id} did not finish within {Loader.DeterministicWaitLimit.TotalSeconds:0.#} s");
        }
        else if (IsCancelled)
        {
            Fail($"Load of {Reference.Id} was cancelled");
        }
        else if (Background.Exception is { } ae)
        {
            Fail(AssetLoader.Describe(Reference, ae.InnerException ?? ae));
        }
        else if (Background.IsCanceled)
        {
            Fail($"Load of {Reference.Id} was cancelled");
        }
        else
        {
            try
            {
                Result = _finish!();
                Status = LoadStatus.Succeeded;
            }
            catch (Exception e)
            {
                Fail(AssetLoader.Describe(Reference, e));
            }
        }
        _finish = null;
        var handlers = _completed;
        _completed = null;
        if (handlers != null)
        {
            foreach (var d in handlers.GetInvocationList())
            {
                Raise((Action<AssetLoadHandle<T>>)d);
            }
        }
    }

    private void Raise(Action<AssetLoadHandle<T>> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Loader.Engine.Log.Error($"A completion handler of the load of {Reference.Id} failed", e);
        }
    }
}
