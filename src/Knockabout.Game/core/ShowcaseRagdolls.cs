using System.Numerics;
using System.Text.Json;
using Knockabout.Game.Player;
using Knockabout.Platform;
using Knockabout.Platform.Animation;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Core;

/// <summary>
/// The physical part of the showcase (the <c>physics</c> section of <c>showcase.json</c>): ground
/// colliders under the island's surface and active ragdolls standing on it, each playing a clip
/// that its limbs follow through their joints (with <c>inPlace</c>, the hip is held over its spot).
/// </summary>
public static class ShowcaseRagdolls
{
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Builds the ground and the ragdolls into the active scene; a broken file is logged and builds nothing.</summary>
    public static void Build(Engine engine)
    {
        var root = engine.Assets.ContentRoot;
        var path = Path.Combine(root, Showcase.FileName);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), ReadOptions);
            if (!doc.RootElement.TryGetProperty("physics", out var physics))
            {
                return;
            }
            foreach (var g in physics.GetProperty("ground").EnumerateArray())
            {
                var ground = engine.CreateObject("Ground");
                ground.Tag = "SurfaceToMove";
                ground.Transform.Position = Vec(g, "position");
                ground.AddComponent<BoxCollider>().Size = Vec(g, "size");
            }
            AnimationLibrary? animations = null;
            var templates = new Dictionary<string, SceneObject>();
            foreach (var r in physics.GetProperty("ragdolls").EnumerateArray())
            {
                animations ??= AnimationLibrary.Load(root);
                var body = r.GetProperty("body").GetString()!;
                if (!templates.TryGetValue(body, out var template))
                {
                    template = RagdollBodyTemplate.Build(root, body, animations, engine.Log);
                    templates[body] = template;
                }
                var copy = engine.Instantiate(template, Vec(r, "position"), MathX.Euler(Vec(r, "rotation")));
                var animator = copy.Transform.Find(RagdollBodyTemplate.AnimatedBodyName)!.SceneObject.GetComponent<Animator>()!;
                animator.Play(r.GetProperty("state").GetString()!);
                if (r.TryGetProperty("inPlace", out var inPlace) && inPlace.GetBoolean())
                {
                    // a walk cycle really walks; on a small island the hip is held in place instead
                    var hip = copy.GetComponentsInChildren<ConstantForce>()[0].SceneObject.GetComponent<RigidBody>()!;
                    hip.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ;
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or FormatException or KeyNotFoundException or InvalidOperationException or AnimationLoadException)
        {
            engine.Log.Error($"The showcase's ragdolls could not be built from {path}: {e.Message}");
        }
    }

    private static Vector3 Vec(JsonElement e, string field)
    {
        var a = e.GetProperty(field);
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 3)
        {
            throw new FormatException($"{field}: expected [x, y, z]");
        }
        return new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
    }
}
