using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// The extra pieces that give each enemy kind its look (brows, a visor band, a helmet, shoulder
/// pads, a crown), read from the <c>looks</c> list of an enemy file. Each piece hangs under the
/// skin of its bone, so it goes when that body part breaks off.
/// </summary>
/// <remarks>
/// A piece: <c>bone</c> (a skeleton bone), <c>shape</c> (<c>box</c> with <c>size</c>,
/// <c>sphere</c> with <c>radius</c>, <c>capsule</c> or <c>cylinder</c> with <c>radius</c> and
/// <c>height</c>), <c>position</c> and <c>rotation</c> (Euler degrees) in the bone's frame,
/// <c>scale</c>, <c>color</c>, and optional <c>name</c>, <c>specular</c>, <c>glossiness</c>,
/// <c>emission</c>.
/// </remarks>
internal static class EnemyLooks
{
    public static readonly string[] Fields =
        ["name", "bone", "shape", "size", "radius", "height", "position", "rotation", "scale", "color", "specular", "glossiness", "emission"];

    /// <summary>Adds the piece <paramref name="look"/> under <paramref name="skin"/>.</summary>
    public static SceneObject Add(SceneObject skin, LookDef look)
    {
        var mesh = look.Shape switch
        {
            "box" => Mesh.Box(look.Size),
            "sphere" => Mesh.Sphere(look.Radius),
            "capsule" => Mesh.Capsule(look.Radius, look.Height, 10, 3),
            _ => Mesh.Cylinder(look.Radius, look.Height),
        };
        var piece = skin.CreateChild(look.Name);
        piece.Transform.LocalPosition = look.Position;
        piece.Transform.LocalRotation = MathX.Euler(look.Rotation);
        piece.Transform.LocalScale = look.Scale;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(look.Color)
        {
            Name = $"{piece.Name} look",
            Specular = look.Specular,
            Glossiness = look.Glossiness,
            Emission = look.Emission,
        };
        // small trims throw no shadow of their own
        renderer.CastShadow = false;
        return piece;
    }
}
