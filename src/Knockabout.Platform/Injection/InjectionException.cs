namespace Knockabout.Platform.Injection;

/// <summary>
/// A binding or an injection could not be carried out: a missing binding, a template without the
/// bound component, a <c>Construct</c> that failed. The message names the receiver and the type.
/// </summary>
public sealed class InjectionException : Exception
{
    /// <summary>Creates the exception with a message.</summary>
    public InjectionException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the exception with a message and the exception that caused it.</summary>
    public InjectionException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
