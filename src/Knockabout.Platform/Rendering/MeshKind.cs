namespace Knockabout.Platform.Rendering;

/// <summary>What a <see cref="Mesh"/> is made of: one of the built-in primitives or data of its own.</summary>
public enum MeshKind
{
    /// <summary>Vertex data given by code (<see cref="Mesh.FromData"/>).</summary>
    Custom,
    /// <summary>An axis-aligned box centred on the origin.</summary>
    Box,
    /// <summary>A sphere centred on the origin.</summary>
    Sphere,
    /// <summary>A capsule along Y centred on the origin.</summary>
    Capsule,
    /// <summary>A closed cylinder along Y centred on the origin.</summary>
    Cylinder,
    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    Plane,
}
