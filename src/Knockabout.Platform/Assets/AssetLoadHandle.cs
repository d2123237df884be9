using Knockabout.Platform.Routines;

namespace Knockabout.Platform.Assets;

/// <summary>
/// The state of one asynchronous load, read on the main thread: its progress, status and error.
/// A routine can <c>yield return</c> it to wait until it is done. See
/// <see cref="AssetLoadHandle{T}"/> for the result and the completion event.
/// </summary>
public abstract class AssetLoadHandle : IWaitable
{
    private readonly AssetLoader _loader;
    private readonly CancellationTokenSource _cancellation = new();
    private volatile float _workProgress;
    private Task? _background;

    private protected AssetLoadHandle(AssetLoader loader, AssetReference reference)
    {
        _loader = loader;
        Reference = reference;
        RequestFrame = loader.FrameStarts;
        RequestTime = loader.Engine.Time.Time;
        MinimumSeconds = loader.MinimumLoadSeconds;
    }

    /// <summary>The file being loaded.</summary>
    public AssetReference Reference { get; }

    /// <summary>Running until the completion is reported on the main thread, then Succeeded or Failed.</summary>
    public LoadStatus Status { get; private protected set; } = LoadStatus.Running;

    /// <summary>Why the load failed (names the file); null unless <see cref="Status"/> is Failed.</summary>
    public string? Error { get; private protected set; }

    /// <summary>True once the completion has been reported (succeeded or failed).</summary>
    public bool IsDone => Status != LoadStatus.Running;

    /// <summary>True once the load has succeeded.</summary>
    public bool Succeeded => Status == LoadStatus.Succeeded;

    /// <summary>
    /// From 0 at the request to 1 when the completion is reported; it never falls. While running it
    /// follows the background work (bytes read, for text and JSON) and, with a
    /// <see cref="AssetLoader.MinimumLoadSeconds"/>, the share of that time gone by, whichever is
    /// less, and stays below 1 until the completion is reported.
    /// </summary>
    public float PercentComplete
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }
            var time = MinimumSeconds > 0f ? (float)Math.Clamp((_loader.Engine.Time.Time - RequestTime) / MinimumSeconds, 0.0, 1.0) : 1f;
            return 0.95f * MathF.Min(_workProgress, time);
        }
    }

    /// <summary>
    /// Gives up on the load: its cancellation token is signalled for the background work, and the
    /// load fails with a "cancelled" error at the next frame start. Does nothing once done.
    /// </summary>
    public void Cancel()
    {
        if (!IsDone && !_cancellation.IsCancellationRequested)
        {
            _cancellation.Cancel();
        }
    }

    internal long RequestFrame { get; }

    internal double RequestTime { get; }

    internal float MinimumSeconds { get; }

    internal CancellationToken Token => _cancellation.Token;

    internal bool IsCancelled => _cancellation.IsCancellationRequested;

    /// <summary>True once the background part has ended (for tests and the loader's frame start).</summary>
    internal bool BackgroundFinished => _background?.IsCompleted ?? false;

    internal Task Background => _background!;

    internal void SetBackground(Task task) => _background = task;

    /// <summary>Called from the worker thread; keeps the largest value so progress never falls.</summary>
    internal void ReportWorkProgress(float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (fraction > _workProgress)
        {
            _workProgress = fraction;
        }
    }

    /// <summary>Reports the completion on the main thread: runs the main-thread part, sets the status, raises the event.</summary>
    internal abstract void Finish(bool timedOut);

    private protected void Fail(string message)
    {
        Error = message;
        Status = LoadStatus.Failed;
        _loader.Engine.Log.Error(message);
    }

    private protected AssetLoader Loader => _loader;

    /// <inheritdoc />
    public override string ToString() => $"Load of {Reference.Id}: {Status}";
}
