using System.Numerics;
using Knockabout.Game.Level;
using Knockabout.Platform.Assets;
using Knockabout.Platform.CameraRig;

namespace Knockabout.Game.Player;

/// <summary>
/// The player's tunables from <c>characters/player.json</c>: which body file it is built from,
/// how it moves and slides, how its animated body trails the hip, the run-up to the gold enemy,
/// and how the following cameras frame it. Fields the file leaves out keep the defaults below.
/// </summary>
/// <remarks>
/// <code>
/// { "body": "characters/player_body.json",
///   "massScale": 0.35,                         // factor on the body file's masses
///   "moveSpeed": 12, "moveAcceleration": 12,   // target planar speed S and gain A of the move impulse
///   "slidingTime": 7,                          // seconds from a zipline's start to its end
///   "followSpeed": 20,                         // how fast the animated body keeps up with the hip
///   "runUp": ["Walking1"],                     // clips of the run-up to the gold enemy, in order
///   "cameras": { "gameplay": { "offset": [0, 13, -12], "lookAtOffset": [0, 0, 0.5],
///                              "damping": [0.4, 0.4, 0.4], "lookAtDamping": 0.15, "fieldOfView": 55 },
///                "shop": { ... }, "levelComplete": { ... } } }
/// </code>
/// Unknown fields are refused, so a misspelt one is noticed; errors name the file and the field.
/// </remarks>
public sealed record PlayerSettings
{
    /// <summary>The player's settings file.</summary>
    public const string Path = "characters/player.json";


    /// <summary>The body file the ragdoll is built from.</summary>
    public string Body { get; init; } = RagdollBodyTemplate.PlayerBodyPath;

    /// <summary>
    /// Factor on every mass of the body file (and on the support force that carries its weight):
    /// the move impulse is a change of momentum, so a lighter body answers the joystick faster.
    /// </summary>
    public float MassScale { get; init; } = 1f;

    /// <summary>Target planar speed S of the move impulse.</summary>
    public float MoveSpeed { get; init; } = 40f;

    /// <summary>Gain A of the move impulse.</summary>
    public float MoveAcceleration { get; init; } = 25f;

    /// <summary>Seconds of the slide from a zipline's start to its end.</summary>
    public float SlidingTime { get; init; } = 7f;

    /// <summary>Interpolation rate (per second) of the animated body following the hip.</summary>
    public float FollowSpeed { get; init; } = 20f;

    /// <summary>Names of the clips the run-up to the gold enemy plays, in order.</summary>
    public IReadOnlyList<string> RunUp { get; init; } = [];

    /// <summary>The gameplay camera's framing: behind and above the player.</summary>
    public CameraFraming Gameplay { get; init; } = new(new Vector3(0f, 13f, -12f), new Vector3(0f, 0f, 0.5f), new Vector3(0.4f), 0.15f, 55f);

    /// <summary>The shop camera's framing: close on the player's front.</summary>
    public CameraFraming Shop { get; init; } = new(new Vector3(0.5f, 0.9f, 5f), new Vector3(0f, -0.7f, 0f), new Vector3(0.3f), 0.1f, 45f);

    /// <summary>The level complete camera's framing: in front of the dancing player.</summary>
    public CameraFraming LevelComplete { get; init; } = new(new Vector3(0f, 1.2f, 4.8f), new Vector3(0f, 0f, 0f), new Vector3(0.6f), 0.3f, 50f);

    /// <summary>Reads <see cref="Path"/> through <paramref name="assets"/>.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed; the message names the file and the field.</exception>
    public static PlayerSettings Load(AssetLoader assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var file = new AssetReference(Path);
        return ContentReader.Read(file.Id, assets.LoadText(file), Read);
    }

    private static PlayerSettings Read(ContentReader r)
    {
        r.OnlyFields("body", "massScale", "moveSpeed", "moveAcceleration", "slidingTime", "followSpeed", "runUp", "cameras");
        var d = new PlayerSettings();
        var runUp = r.Has("runUp") ? r.Strings("runUp") : [];
        var cameras = r.OptionalObject("cameras");
        cameras?.OnlyFields("gameplay", "shop", "levelComplete");
        return new PlayerSettings
        {
            Body = r.OptionalString("body") ?? d.Body,
            MassScale = r.Float("massScale", d.MassScale, min: 0.01f, max: 100f),
            MoveSpeed = r.Float("moveSpeed", d.MoveSpeed, min: 0.1f, max: 200f),
            MoveAcceleration = r.Float("moveAcceleration", d.MoveAcceleration, min: 0f, max: 10000f),
            SlidingTime = r.Float("slidingTime", d.SlidingTime, min: 0.1f, max: 120f),
            FollowSpeed = r.Float("followSpeed", d.FollowSpeed, min: 0f, max: 1000f),
            RunUp = runUp,
            Gameplay = Framing(cameras, "gameplay", d.Gameplay),
            Shop = Framing(cameras, "shop", d.Shop),
            LevelComplete = Framing(cameras, "levelComplete", d.LevelComplete),
        };
    }

    private static CameraFraming Framing(ContentReader? cameras, string field, CameraFraming fallback)
    {
        if (cameras?.OptionalObject(field) is not { } c)
        {
            return fallback;
        }
        c.OnlyFields("offset", "lookAtOffset", "damping", "lookAtDamping", "fieldOfView");
        return new CameraFraming(
            c.Vector3("offset", fallback.Offset),
            c.Vector3("lookAtOffset", fallback.LookAtOffset),
            c.Vector3("damping", fallback.Damping),
            c.Float("lookAtDamping", fallback.LookAtDamping, min: 0f, max: 10f),
            c.Float("fieldOfView", fallback.FieldOfView, min: 5f, max: 150f));
    }

    /// <summary>How a virtual camera that follows the player frames it (world axes: the offsets do not turn with the player).</summary>
    /// <param name="Offset">Where the camera stands relative to the player's look-at point.</param>
    /// <param name="LookAtOffset">From the look-at point to the point aimed at.</param>
    /// <param name="Damping">Seconds the camera takes to catch up along x, y and z.</param>
    /// <param name="LookAtDamping">Seconds the aim takes to catch up.</param>
    /// <param name="FieldOfView">Vertical field of view in degrees.</param>
    public sealed record CameraFraming(Vector3 Offset, Vector3 LookAtOffset, Vector3 Damping, float LookAtDamping, float FieldOfView)
    {
        /// <summary>Writes this framing into <paramref name="camera"/> (its targets are left alone).</summary>
        public void ApplyTo(VirtualCamera camera)
        {
            ArgumentNullException.ThrowIfNull(camera);
            camera.BindingMode = BindingMode.World;
            camera.FollowOffset = Offset;
            camera.LookAtOffset = LookAtOffset;
            camera.FollowDamping = Damping;
            camera.LookAtDamping = LookAtDamping;
            camera.FieldOfView = FieldOfView;
        }
    }
}
