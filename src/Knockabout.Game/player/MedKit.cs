using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;

namespace Knockabout.Game.Player;

/// <summary>
/// A first-aid box on a stage: it spins in place with its box floating gently up and down, and
/// when the player's trigger picks it up it flies to the given point while shrinking away. Its
/// trigger collider goes off at the pick-up, so it heals once.
/// </summary>
public sealed class MedKit : Component
{
    private const float PickUpSeconds = 0.3f;

    private static readonly Material CaseMaterial = new(Color.FromHex("#F7F7F3")) { Name = "med kit", Specular = 0.35f, Glossiness = 0.55f };
    private static readonly Material SeamMaterial = new(Color.FromHex("#C9CFD6")) { Name = "med kit seam", Specular = 0.2f };
    private static readonly Material CrossMaterial = new(Color.FromHex("#E2312B")) { Name = "med kit cross", Specular = 0.3f, Emission = new Color(0.22f, 0.02f, 0.02f) };

    [TemplateField] private float _rotateSpeed = 90f;

    /// <summary>Health points given.</summary>
    public int HealthCount = 100;

    /// <summary>The box that floats (a child, so the spin and the flight move the whole kit while the float moves only the box).</summary>
    public Transform? model;

    /// <summary>Metres the box floats up and down.</summary>
    public float bobHeight = 0.12f;

    /// <summary>Radians per second of the float.</summary>
    public float bobSpeed = 2.2f;

    [TemplateField] private Collider? _collider;

    private Vector3 _modelRest;

    /// <summary>Degrees per second about the vertical axis.</summary>
    public float RotateSpeed
    {
        get => _rotateSpeed;
        set => _rotateSpeed = value;
    }

    /// <summary>The pick-up volume; disabled once picked up.</summary>
    public Collider? Collider
    {
        get => _collider;
        set => _collider = value;
    }

    /// <summary>True once <see cref="Apply"/> has run.</summary>
    public bool IsPickedUp { get; private set; }

    protected override void OnCreate()
    {
        _collider ??= GetComponent<Collider>();
        if (model != null)
        {
            _modelRest = model.LocalPosition;
        }
    }

    protected override void OnUpdate()
    {
        var dt = Engine.Time.DeltaTime;
        Transform.Rotation = MathX.Euler(0f, _rotateSpeed * dt, 0f) * Transform.Rotation;
        if (model != null)
        {
            var h = MathF.Sin((float)(Engine.Time.Time * bobSpeed)) * bobHeight;
            model.LocalPosition = _modelRest + new Vector3(0f, h, 0f);
        }
    }

    /// <summary>
    /// The pick-up: the collider goes off (no second pick-up), then the kit moves to
    /// <paramref name="point"/> and scales to nothing, both over 0.3 s. It stays active, spinning
    /// at zero scale. A second call does nothing.
    /// </summary>
    public void Apply(Vector3 point)
    {
        if (IsPickedUp)
        {
            return;
        }
        IsPickedUp = true;
        if (_collider != null)
        {
            _collider.Enabled = false;
        }
        Engine.Tweens.Sequence()
            .Append(Transform.TweenPosition(point, PickUpSeconds))
            .Join(Transform.TweenScale(0f, PickUpSeconds));
    }

    /// <summary>
    /// Builds a med kit at <paramref name="localPosition"/> (its base on the ground) under
    /// <paramref name="parent"/>: a white case with a grey seam and red crosses on top and on
    /// every side, hovering a little, and a trigger box of <paramref name="triggerSize"/> round it.
    /// </summary>
    public static MedKit Build(SceneObject parent, Vector3 localPosition, Vector3 triggerSize)
    {
        const float width = 0.9f, height = 0.55f, depth = 0.62f, hover = 0.25f;
        var root = parent.CreateChild(nameof(MedKit));
        root.Transform.LocalPosition = localPosition;
        var box = root.CreateChild("Model");
        box.Transform.LocalPosition = new Vector3(0f, hover, 0f);

        Part(box, "Case", new Vector3(width, height, depth), new Vector3(0f, height * 0.5f, 0f), CaseMaterial, castShadow: true);
        Part(box, "Seam", new Vector3(width + 0.03f, 0.05f, depth + 0.03f), new Vector3(0f, height * 0.72f, 0f), SeamMaterial, castShadow: false);
        const float arm = 0.32f, bar = 0.1f, thick = 0.025f;
        // on top, lying flat
        Cross(box, "TopCross", new Vector3(0f, height + thick * 0.5f, 0f), new Vector3(arm, thick, bar), new Vector3(bar, thick, arm));
        // front and back, standing
        foreach (var z in new[] { depth * 0.5f, -depth * 0.5f })
        {
            Cross(box, z > 0 ? "FrontCross" : "BackCross", new Vector3(0f, height * 0.42f, z), new Vector3(arm, bar, thick), new Vector3(bar, arm, thick));
        }
        // the two short ends, smaller
        foreach (var x in new[] { width * 0.5f, -width * 0.5f })
        {
            Cross(box, x > 0 ? "RightCross" : "LeftCross", new Vector3(x, height * 0.42f, 0f), new Vector3(thick, bar * 0.8f, arm * 0.7f), new Vector3(thick, arm * 0.7f, bar * 0.8f));
        }

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = triggerSize;
        trigger.Center = new Vector3(0f, hover + height * 0.5f, 0f);
        var kit = root.AddComponent<MedKit>();
        kit.model = box.Transform;
        kit._collider = trigger;
        return kit;
    }

    private static void Cross(SceneObject parent, string name, Vector3 centre, Vector3 across, Vector3 along)
    {
        Part(parent, name + "A", across, centre, CrossMaterial, castShadow: false);
        Part(parent, name + "B", along, centre, CrossMaterial, castShadow: false);
    }

    private static void Part(SceneObject parent, string name, Vector3 size, Vector3 centre, Material material, bool castShadow)
    {
        var part = parent.CreateChild(name);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(size);
        renderer.SharedMaterial = material;
        renderer.MeshOffset = centre;
        renderer.CastShadow = castShadow;
        renderer.ReceiveShadow = false;
    }
}
