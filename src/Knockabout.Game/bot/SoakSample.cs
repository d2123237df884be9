namespace Knockabout.Game.Bot;

/// <summary>One level load as the soak monitor saw it.</summary>
/// <param name="Load">1-based count of level loads in the run.</param>
/// <param name="Level">The loaded level's name.</param>
/// <param name="HeapBytes">The managed heap after a forced full collection.</param>
/// <param name="OutsideObjects">Scene objects outside the level and its environment.</param>
/// <param name="LevelObjects">Scene objects of the level.</param>
/// <param name="PhysicsBodies">Rigid bodies and static colliders in the physics world outside the level and its environment.</param>
public readonly record struct SoakSample(int Load, string Level, long HeapBytes, int OutsideObjects, int LevelObjects, int PhysicsBodies);
