namespace Knockabout.Platform.Storage;

/// <summary>
/// The data folder cannot be used: it is a file or cannot be made, or (<see cref="InUse"/>)
/// another copy of the game holds it. The message is one line for the player.
/// </summary>
public sealed class DataFolderException : IOException
{
    /// <summary>Creates the exception.</summary>
    public DataFolderException(string message, bool inUse, Exception? inner = null)
        : base(message, inner)
    {
        InUse = inUse;
    }

    /// <summary>True when another program holds the folder's lock; false when the folder itself is unusable.</summary>
    public bool InUse { get; }
}
