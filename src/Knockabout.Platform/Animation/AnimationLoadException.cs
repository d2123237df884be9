namespace Knockabout.Platform.Animation;

/// <summary>
/// A content file of the animation system (clip, controller, skeleton) is wrong. The message
/// names the file and the field, e.g. <c>clips/idle2.json: tracks.Hips.rotation[2]: expected [time, x, y, z]</c>.
/// </summary>
public sealed class AnimationLoadException : Exception
{
    /// <summary>Creates the error for <paramref name="file"/> at <paramref name="field"/>.</summary>
    public AnimationLoadException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(field.Length == 0 ? "" : field + ": ")}{problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>The file (or source name) that failed to load.</summary>
    public string File { get; }

    /// <summary>The path of the offending field inside the file ("" for the whole file).</summary>
    public string Field { get; }

    /// <summary>What is wrong with it.</summary>
    public string Problem { get; }
}
