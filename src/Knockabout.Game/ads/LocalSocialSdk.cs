using Knockabout.Platform.Logging;

namespace Knockabout.Game.Ads;

/// <summary>The social SDK of a local run: it logs its start and does nothing more.</summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    private readonly Log _log;

    /// <summary>Logs to <paramref name="log"/>.</summary>
    public LocalSocialSdk(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>The application ID it was initialised with; empty before.</summary>
    public string AppId { get; private set; } = "";

    /// <inheritdoc />
    public void Initialize(string appId)
    {
        if (IsInitialized)
        {
            _log.Info("[Social] Already initialized");
            return;
        }
        IsInitialized = true;
        AppId = appId ?? "";
        if (AppId.Length == 0)
        {
            _log.Error("[Social] No application ID: the social SDK runs without one");
        }
        _log.Info($"[Social] Initialized for app {AppId}");
    }
}
