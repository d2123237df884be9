namespace Knockabout.Game.UI;

/// <summary>
/// An element animator a screen's open and close lists can start without knowing which kind it
/// is (<see cref="UIFade"/>, <see cref="UIScale"/>).
/// </summary>
public interface IUIAnimator
{
    /// <summary>Brings the element into view.</summary>
    void Play();
}
