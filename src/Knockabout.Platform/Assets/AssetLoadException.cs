namespace Knockabout.Platform.Assets;

/// <summary>
/// A content file could not be loaded: missing, unreadable, or not valid for what was asked.
/// Every content reader throws this one type, and its message has one shape,
/// <c>file: field: problem</c> (for example <c>levels/level_002.json: stages[1].enemies.red: must be a whole number</c>);
/// the field is <c>(file)</c> for the file as a whole and <c>line N</c> for text that is not JSON.
/// Asynchronous loads report the message as their error instead of throwing.
/// </summary>
public sealed class AssetLoadException : Exception
{
    /// <summary>The field text of an error about the whole file.</summary>
    public const string WholeFile = "(file)";

    /// <summary>Creates the error for <paramref name="file"/> at <paramref name="field"/> ("" for the whole file).</summary>
    public AssetLoadException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(field.Length == 0 ? WholeFile : field)}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>Creates the error for the content file <paramref name="reference"/>.</summary>
    public AssetLoadException(AssetReference reference, string field, string problem, Exception? inner = null)
        : this(reference.Id, field, problem, inner)
    {
    }

    /// <summary>The file (its content id, or the path it was read from) that failed to load.</summary>
    public string File { get; }

    /// <summary>The path of the offending field inside the file ("stages[0].island.size"; "" for the whole file).</summary>
    public string Field { get; }

    /// <summary>What is wrong with it.</summary>
    public string Problem { get; }
}
