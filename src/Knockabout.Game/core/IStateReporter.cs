namespace Vortan;

/// <summary>
/// A component that tells end-to-end checks what it knows of the game's state (the level
/// counter, the balance, the loaded level, …). <c>GameHost.DumpState</c> asks every one
/// in the loaded scenes.
/// </summary>
public interface IStateReporter
{
    /// <summary>Adds this component's values to <paramref name="state"/>, by key.</summary>
    void ReportState(IDictionary<string, object?> state);
}
