namespace Knockabout.Platform.Assets;

/// <summary>Where an asynchronous load stands.</summary>
public enum LoadStatus
{
    /// <summary>Asked for; the work is under way or its completion has not been reported yet.</summary>
    Running,

    /// <summary>Finished; the result is ready.</summary>
    Succeeded,

    /// <summary>Finished without a result; the handle's error says why.</summary>
    Failed,
}
