namespace Knockabout.Platform.Assets;

/// <summary>
/// A content file could not be loaded: missing, unreadable, or not valid for what was asked. The
/// message names the file and, for JSON, the path and line of the fault. Asynchronous loads report
/// the message as their error instead of throwing.
/// </summary>
public sealed class AssetLoadException : Exception
{
    /// <summary>Creates the exception for <paramref name="reference"/>.</summary>
    public AssetLoadException(AssetReference reference, string message, Exception? inner = null)
        : base(message, inner)
    {
        Reference = reference;
    }

    /// <summary>The file that failed to load.</summary>
    public AssetReference Reference { get; }
}
