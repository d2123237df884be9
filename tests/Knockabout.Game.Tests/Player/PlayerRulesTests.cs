using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;

namespace Knockabout.Game.Tests.Player;

/// <summary>The player's steering rules as plain functions, and its settings file.</summary>
public class PlayerRulesTests
{
    private const float S = 40f;
    private const float A = 25f;

    // joystick (h, v), hip velocity (x, y, z), expected impulse (x, y, z) with S = 40, A = 25
    [Theory]
    // at rest, full right: k = min(25, 40) = 25, impulse 2t
    [InlineData(1f, 0f, 0f, 0f, 0f, 50f, 0f, 0f)]
    // the vertical velocity is not braked: only the horizontal part counts
    [InlineData(0f, 1f, 0f, -7f, 0f, 0f, 0f, 50f)]
    // a diagonal is not normalised: |p| = √2
    [InlineData(1f, 1f, 0f, 0f, 0f, 50f, 0f, 50f)]
    // stick at rest with the finger down: p = 0, the impulse is −u (braked to a stop)
    [InlineData(0f, 0f, 3f, 2f, -4f, -3f, 0f, 4f)]
    // halfway to S: k = 25 × 20 / 40 = 12.5, t = 12.5, impulse 2t − u = 25 − 20
    [InlineData(1f, 0f, 20f, 0f, 0f, 5f, 0f, 0f)]
    // at |u| = S the gain is 0 and the impulse is −u
    [InlineData(0f, 1f, 0f, 0f, 40f, 0f, 0f, -40f)]
    // beyond S the absolute value turns the gain positive again: k = 25 × 20 / 40 = 12.5
    [InlineData(0f, 1f, 0f, 0f, 60f, 0f, 0f, -35f)]
    // far beyond S the gain is capped at S: k = min(25 × 160 / 40, 40) = 40
    [InlineData(-1f, 0f, -200f, 0f, 0f, 120f, 0f, 0f)]
    public void MoveImpulse_FollowsTheGainFormula_ForJoystickAndVelocity(float h, float v, float ux, float uy, float uz, float ix, float iy, float iz)
    {
        var impulse = PlayerController.MoveImpulse(new Vector3(h, 0f, v), new Vector3(ux, uy, uz), S, A);
        Assert.Equal(ix, impulse.X, 3);
        Assert.Equal(iy, impulse.Y, 3);
        Assert.Equal(iz, impulse.Z, 3);
    }

    // joystick (h, v) → the yaw the body is driven to, in degrees
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0.5f, 0.5f, 45f)]
    [InlineData(0f, 0f, 0f)] // atan2(0, 0) = 0: the identity
    public void FacingRotation_DrivesTheBodyTowardTheJoystick(float h, float v, float yaw)
    {
        var target = PlayerController.FacingRotation(h, v);
        Assert.True(MathX.Angle(MathX.Euler(0f, -yaw, 0f), target) < 0.01f, "target is a turn of atan2(h, v) × −57.29578° about Y");
        // the hip's drive chases start × inverse(target); the hip starts at the identity
        var chased = Quaternion.Inverse(target);
        var forward = Vector3.Transform(Vector3.UnitZ, chased);
        var expected = h == 0f && v == 0f ? Vector3.UnitZ : Vector3.Normalize(new Vector3(h, 0f, v));
        Assert.True(Vector3.Distance(expected, forward) < 1e-3f, $"faces {forward}, expected {expected}");
    }

    [Fact]
    public void Dances_AreExactlyTheThree_ForDrawsOneToThree()
    {
        Assert.Equal(["Dance1", "Dance2", "Dance3"], new[] { 1, 2, 3 }.Select(PlayerAnimController.Dance));
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerAnimController.Dance(4));
    }

    [Fact]
    public void Settings_ShippedFileLoads_AndAMisspeltFieldIsNamed()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        using (var host = GameHost.CreateHeadless(contentRoot: content))
        {
            var shipped = PlayerSettings.Load(host.Engine.Assets);
            Assert.Equal(RagdollBodyTemplate.PlayerBodyPath, shipped.Body);
            Assert.True(shipped.MoveSpeed > 0f && shipped.MassScale > 0f);
        }

        var root = Path.Combine(Path.GetTempPath(), "knockabout-player-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "characters"));
        try
        {
            using var host = GameHost.CreateHeadless(contentRoot: root);
            File.WriteAllText(Path.Combine(root, PlayerSettings.Path), """{ "moveSped": 3 }""");
            var e = Assert.Throws<AssetLoadException>(() => PlayerSettings.Load(host.Engine.Assets));
            Assert.Contains("characters/player.json", e.Message);
            Assert.Contains("moveSped", e.Message);
            File.WriteAllText(Path.Combine(root, PlayerSettings.Path), """{ "cameras": { "gameplay": { "offset": [0, 1] } } }""");
            e = Assert.Throws<AssetLoadException>(() => PlayerSettings.Load(host.Engine.Assets));
            Assert.Contains("cameras.gameplay.offset", e.Message);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
