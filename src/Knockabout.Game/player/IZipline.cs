namespace Knockabout.Game.Player;

/// <summary>
/// The slide that a zipline's poles start and end: the zipline itself, found by its poles among
/// their parents when they are created.
/// </summary>
public interface IZipline
{
    /// <summary>The player grabbed the start pole: the slide begins.</summary>
    void StartSliding();

    /// <summary>The player reached the end pole: the slide ends.</summary>
    void EndSliding();
}
