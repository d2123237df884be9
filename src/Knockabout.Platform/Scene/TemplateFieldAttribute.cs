namespace Knockabout.Platform.Scene;

/// <summary>
/// Marks a non-public field as template data: it is copied when a template is instantiated, as
/// public fields are. Use <c>[field: TemplateField]</c> on auto-properties. Other non-public
/// fields are runtime state and start fresh (with their initial values) on every copy.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateFieldAttribute : Attribute
{
}

/// <summary>Marks a public field that must not be copied when a template is instantiated.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// A reference-type value that makes its own copy when the template holding it is instantiated
/// (other reference-type values are shared between the template and its copies).
/// </summary>
public interface ITemplateValue
{
    /// <summary>Returns the copy for an instance; <paramref name="context"/> maps template objects to their copies.</summary>
    object CloneForInstance(CloneContext context);
}
