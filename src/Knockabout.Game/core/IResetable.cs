namespace Vortan;

/// <summary>
/// Something that returns to the state of a freshly loaded level on <see cref="EventName.Reset"/>.
/// The misspelt name is kept on purpose: it is the interface's documented name.
/// </summary>
public interface IResetable
{
    /// <summary>Returns to the state of a freshly loaded level.</summary>
    void Reset();

    /// <summary>Subscribes <see cref="Reset"/> to <see cref="EventName.Reset"/>; called once, when the implementer is created.</summary>
    void SubscribeToResetEvent();
}
