/*
 * Follows a gold coin from its fall to its payment, and checks the geometry it relies on. A coin
 * becomes collectable on landing; a touch then marks it collected and starts MoveInCounter, which
 * flies it to the counter on the screen, hides it and pays. The tests spawn coins in a running
 * game and step time around those moments, while the projection and the model are checked by
 * calling the helpers directly.
 */
using System.Numerics;
using Knockabout.Game.Enemies;
using Knockabout.Platform.CameraRig;
using Knockabout.Platform.Rendering;
using Vortan;

namespace Knockabout.Game.Tests.Enemies;

public class CoinTests
{
    /// <summary>
    /// The touch and the payment are separate moments: the coin is collected at the touch, but the
    /// balance changes when it vanishes at the end of its flight.
    /// </summary>
    [Fact]
    public void Coin_TouchedInTheAir_IsNotPickedUp_AfterLandingATouchPaysTenOnce_AndItVanishesAQuarterSecondLater()
    {
        using var f = new GoldFixture();
        var air = f.BesidePlayer(-4f) + new Vector3(0f, 3f, 0f);
        var coin = f.SpawnCoin(air);
        // Gravity is off so that the coin hangs beside the probe and has no ground to land on,
        // which keeps it uncollectable however long the touch lasts.
        coin.RigidBody!.UseGravity = false;
        var hand = f.Probe(air + new Vector3(0.5f, 0f, 0f), layer: 8);
        f.G.Host.RunFor(0.2f);
        Assert.False(coin.IsAvailableCollect);
        Assert.False(coin.IsCollected);
        // Removed before the coin drops, so that this hand cannot pick it up after the landing.
        f.Engine.Destroy(hand.SceneObject);

        coin.RigidBody.UseGravity = true;
        Assert.True(f.G.Host.RunUntil(() => coin.IsAvailableCollect, 3f), "the coin never landed");
        // Lets the coin come to rest, because the next probe is placed relative to where it lies.
        f.G.Host.RunFor(0.5f);
        var before = f.Coins;
        var paid = f.Record(EventName.UpdateCurrency);
        f.Probe(coin.Transform.Position + new Vector3(0.5f, 0.1f, 0f), layer: 8);
        f.G.Host.Step();
        f.G.Host.Step();
        Assert.True(coin.IsCollected);
        Assert.True(coin.IsAvailableMoveInCounter);
        // From here the flight sets the position, so physics must no longer pull the coin down or
        // push it aside.
        Assert.True(coin.RigidBody.IsKinematic);

        // Brackets the end of the flight: still visible and unpaid 0.05 seconds before its time,
        // hidden and paid 0.05 after it.
        f.G.Host.RunFor(coin.TimeToDeactivate - 0.05f);
        Assert.True(coin.SceneObject.ActiveSelf);
        Assert.Equal(before, f.Coins);
        f.G.Host.RunFor(0.1f);
        Assert.False(coin.SceneObject.ActiveSelf);
        Assert.Equal(before + CoinController.Value, f.Coins);
        Assert.Equal([EventName.UpdateCurrency], paid);

        // a later sweep finds it collected
        f.StartOnRunner(coin.MoveInCounter(0f));
        // Longer than a flight takes, so a second payment would have shown up by now.
        f.G.Host.RunFor(0.5f);
        Assert.Equal(before + CoinController.Value, f.Coins);
        Assert.Single(paid);
    }

    /// <summary>
    /// Starts the flight by hand with a delay of 0.3 seconds and reads progress as the pixel
    /// distance to the counter, since the target is a point on the screen and not a place in the
    /// level.
    /// </summary>
    [Fact]
    public void Coin_InFlight_HeadsForTheCounterOnTheScreen_AndWaitsItsTimeBeforeFlying()
    {
        using var f = new GoldFixture();
        var coin = f.SpawnCoin(f.BesidePlayer(-4f) + new Vector3(0f, 0.3f, 0f));
        Assert.True(f.G.Host.RunUntil(() => coin.IsAvailableCollect, 3f), "the coin never landed");
        var camera = f.G.Host.Find<CameraBrain>()!.Camera!;
        var counter = coin.CounterScreenPoint();
        // the counter's coin sits in the top-right corner of the screen
        Assert.InRange(counter.X, f.Engine.Screen.Width * 0.6f, f.Engine.Screen.Width);
        Assert.InRange(counter.Y, 0f, f.Engine.Screen.Height * 0.15f);
        float OnScreen() => Vector2.Distance(Project(camera, f, coin.Transform.Position), counter);
        var start = OnScreen();
        // The later check asks for less than a quarter of this distance, which would mean little
        // if the coin began next to the counter.
        Assert.True(start > 200f, $"the coin starts far from the counter ({start:0} px)");

        f.StartOnRunner(coin.MoveInCounter(0.3f));
        f.G.Host.RunFor(0.25f);
        // Collected is set at once, before the delay is over, so a waiting coin already counts as
        // taken. The flight flag follows only when it moves off.
        Assert.True(coin.IsCollected);
        Assert.False(coin.IsAvailableMoveInCounter);
        Assert.False(coin.RigidBody!.IsKinematic, "it waits where it lies");
        f.G.Host.RunFor(0.1f);
        Assert.True(coin.IsAvailableMoveInCounter);
        // 0.25 + 0.1 + 0.15 = 0.5 seconds since the start, so about 0.2 seconds of flight.
        f.G.Host.RunFor(0.15f);
        var late = OnScreen();
        Assert.True(late < start * 0.25f, $"the coin went from {start:0} px to {late:0} px off the counter");
        // it comes toward the camera as it goes, to the counter's depth
        Assert.InRange(camera.WorldToScreen(coin.Transform.Position, f.Engine.Screen).Z, CoinController.TargetDepth - 3f, CoinController.TargetDepth + 12f);
    }

    /// <summary>
    /// Makes a round trip: pixels to a world point at depth 10, then back through WorldToScreen.
    /// The three samples lie near two opposite corners and in the middle, where an error in aspect
    /// or vertical direction would show differently.
    /// </summary>
    [Fact]
    public void ScreenToWorld_GivesThePointThatShowsThere_AtTheDepthAsked()
    {
        using var f = new GoldFixture();
        var camera = f.G.Host.Find<CameraBrain>()!.Camera!;
        var screen = f.Engine.Screen;
        foreach (var pixels in new[] { new Vector2(screen.Width - 100f, 150f), new Vector2(10f, screen.Height - 10f), new Vector2(screen.Width * 0.5f, screen.Height * 0.5f) })
        {
            var world = CoinController.ScreenToWorld(camera, screen, pixels, 10f);
            var back = camera.WorldToScreen(world, screen);
            Assert.Equal(pixels.X, back.X, 0.5f);
            Assert.Equal(pixels.Y, back.Y, 0.5f);
            Assert.Equal(10f, back.Z, 0.01f);
        }
    }

    [Fact]
    public void CoinModel_IsAGoldDiscWithARim_FacingBothWays_AndSpins()
    {
        var mesh = CoinTemplate.Mesh(0.25f, 0.07f);
        Assert.InRange(mesh.TriangleCount, 100, 260);
        var b = mesh.Bounds;
        Assert.Equal(0.5f, b.Max.X - b.Min.X, 0.01f);
        Assert.Equal(0.07f, b.Max.Z - b.Min.Z, 0.001f);
        // Stays 0 if no triangle lies near the middle, and then fails the lower bound below. The
        // upper bound of 0.034 is just under half the thickness, 0.07 / 2 = 0.035, where the rim
        // ends.
        var faceDepth = 0f;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, c, d) = (mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]);
            var wound = Vector3.Cross(c - a, d - a);
            // The cross product is twice the triangle's area, so a sliver with almost no area has
            // no usable direction and is skipped.
            if (wound.LengthSquared() < 1e-12f)
            {
                continue;
            }
            var n = mesh.Normals[mesh.Indices[t]];
            Assert.True(Vector3.Dot(wound, n) > 0f, "a triangle is wound against its normal");
            var centre = (a + c + d) / 3f;
            // Takes just the triangles whose centre is within 0.15 of the axis, well inside the
            // radius of 0.25, so the rim does not count as the face.
            if (new Vector2(centre.X, centre.Y).Length() < 0.15f)
            {
                faceDepth = MathF.Max(faceDepth, MathF.Abs(centre.Z));
            }
        }
        // the face lies sunken inside the rim
        Assert.InRange(faceDepth, 0.005f, 0.034f);

        var template = CoinTemplate.Build(GoldFixture.ContentRoot);
        var model = template.Transform.Find(CoinTemplate.ModelName)!;
        Assert.True(model.SceneObject.GetComponent<Spinner>()!.degreesPerSecond > 0f);
        Assert.NotNull(model.SceneObject.GetComponent<MeshRenderer>());
    }

    private static Vector2 Project(Camera camera, GoldFixture f, Vector3 world)
    {
        var p = camera.WorldToScreen(world, f.Engine.Screen);
        return new Vector2(p.X, p.Y);
    }
}
