namespace Knockabout.Platform.Animation;

/// <summary>
/// Every clip and controller of the game's content, loaded once at start-up from
/// <c>animation/clips/</c> and <c>animation/controllers/</c> under the content folder and then
/// shared by every animated character.
/// </summary>
public sealed class AnimationLibrary
{
    /// <summary>Folder of the clip files, relative to the content folder.</summary>
    public const string ClipFolder = "animation/clips";

    /// <summary>Folder of the controller files, relative to the content folder.</summary>
    public const string ControllerFolder = "animation/controllers";

    private AnimationLibrary(IReadOnlyDictionary<string, AnimationClip> clips, IReadOnlyDictionary<string, AnimatorController> controllers)
    {
        Clips = clips;
        Controllers = controllers;
    }

    /// <summary>The clips by name.</summary>
    public IReadOnlyDictionary<string, AnimationClip> Clips { get; }

    /// <summary>The controllers by name.</summary>
    public IReadOnlyDictionary<string, AnimatorController> Controllers { get; }

    /// <summary>Loads the clips, then the controllers, under <paramref name="contentRoot"/>; throws <see cref="Assets.AssetLoadException"/> on a bad file.</summary>
    public static AnimationLibrary Load(string contentRoot)
    {
        var clips = AnimationClipLoader.LoadFolder(Path.Combine(contentRoot, ClipFolder));
        var controllers = AnimatorControllerLoader.LoadFolder(Path.Combine(contentRoot, ControllerFolder), clips);
        return new AnimationLibrary(clips, controllers);
    }

    /// <summary>The clip called <paramref name="name"/>; throws <see cref="KeyNotFoundException"/> naming it when there is none.</summary>
    public AnimationClip Clip(string name) =>
        Clips.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no animation clip called '{name}' in {ClipFolder}");

    /// <summary>The controller called <paramref name="name"/>; throws <see cref="KeyNotFoundException"/> naming it when there is none.</summary>
    public AnimatorController Controller(string name) =>
        Controllers.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no animator controller called '{name}' in {ControllerFolder}");
}
