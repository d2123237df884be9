using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// Names a scene and the builder that fills it: what the content loader loads as a single scene.
/// </summary>
/// <param name="Name">The scene's name.</param>
/// <param name="Build">Creates the scene's objects; runs while creation is held.</param>
public sealed record SceneReference(string Name, Action<Scene> Build);
