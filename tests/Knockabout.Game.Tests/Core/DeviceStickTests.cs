/*
 * Checks that the keyboard and gamepad do the work of the on-screen joystick and a touch. The
 * theory reads the axis from a bare engine, while the other tests run the whole game in a fixture
 * and look at the hip, the game state or an enemy's damage window. Input set on the engine stays
 * as it is until changed, so a test must release a key itself, and it steps the host to let the
 * game react.
 */
using System.Numerics;
using Knockabout.Game.Core;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.UI;
using Knockabout.Platform;
using Knockabout.Platform.Input;
using Knockabout.Platform.Physics;
using Vortan;

namespace Knockabout.Game.Tests.Core;

public sealed class DeviceStickTests
{
    /// <summary>
    /// One over the square root of two: each component of a diagonal of length 1.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    /// <summary>
    /// The dead zone works on the stick's length, not on each axis. A push of 0.6 giving 0.5 fits a
    /// zone of 0.2: (0.6 - 0.2) / (1 - 0.2). The push (0.6, 0.8) has length 1 and stays as it is,
    /// where a zone on each axis would give (0.5, 0.75).
    /// </summary>
    [Theory]
    [InlineData("W", 0f, 0f, true, true, 0f, 1f)]
    [InlineData("S D", 0f, 0f, true, true, Diagonal, -Diagonal)] // a diagonal is cut to length 1
    [InlineData("A D", 0f, 0f, true, true, 0f, 0f)]
    [InlineData("Left Up", 0f, 0f, true, true, -Diagonal, Diagonal)]
    [InlineData("D Right", 0f, 0f, true, true, 1f, 0f)] // the same way twice is still 1
    [InlineData("W", 0f, 0f, false, true, 0f, 0f)] // letters off (the debug keys)
    [InlineData("Up", 0f, 0f, true, false, 0f, 0f)] // arrows off (a menu has them)
    [InlineData("", 0.15f, 0f, true, true, 0f, 0f)] // inside the dead zone
    [InlineData("", 0.6f, 0f, true, true, 0.5f, 0f)] // rescaled from the zone's edge
    [InlineData("", 0.6f, 0.8f, true, true, 0.6f, 0.8f)] // full deflection stays full
    [InlineData("", -1f, -1f, true, true, -Diagonal, -Diagonal)]
    [InlineData("D", 0.6f, 0f, true, true, 1f, 0f)] // keys and stick add up to 1 at most
    [InlineData("DpadRight DpadUp", 0f, 0f, true, true, Diagonal, Diagonal)]
    [InlineData("", 0.6f, 0f, true, false, 0f, 0f)] // the stick goes with the arrows
    public void Keys_DpadAndStick_GiveTheJoysticksAxes(string held, float stickX, float stickY, bool letters, bool arrows, float x, float y)
    {
        // A fresh folder for each case, so that no data from another run is picked up.
        var dir = Path.Combine(Path.GetTempPath(), "knockabout-stick-" + Guid.NewGuid().ToString("N"));
        using var engine = new Engine(new EngineOptions { DataFolder = dir, LogFileName = null, LogToConsole = false });
        var input = engine.Input;
        // The gamepad is connected in the keyboard cases too, which shows that a stick at rest
        // adds nothing to the keys.
        input.SetGamepad(true, new Vector2(stickX, stickY));
        // An empty string gives no names at all, for the cases with only the stick. Each name is
        // tried as a gamepad button first and then as a key, and one that is neither throws, so a
        // misspelt case fails.
        foreach (var name in held.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Enum.TryParse<GamepadButton>(name, out var button))
            {
                input.SetGamepadButton(button, true);
            }
            else
            {
                input.SetKey(Enum.Parse<Key>(name), true);
            }
        }
        engine.Tick(1f / 60f);

        var axis = DeviceStick.ReadAxis(input, letters, arrows);

        Assert.Equal(x, axis.X, 4);
        Assert.Equal(y, axis.Y, 4);
        Assert.True(axis.Length() <= 1.0001f);
        Directory.Delete(dir, true);
    }

    [Fact]
    public void HeldKeys_StartTheLevel_SteerAndRaiseTheHip_AsADragDoes_AndSpaceAloneRaisesIt()
    {
        using var g = new GameFixture();
        var input = g.Host.Engine.Input;
        var player = g.Host.Find<PlayerController>()!;
        var hip = player.HipBody!;
        var x0 = hip.Position.X;

        input.SetKey(Key.D, true); // the first key starts the level and already steers
        g.Host.Step();
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        g.Host.RunFor(1f);
        Assert.Equal(1f, g.Facade.Joystick!.Horizontal);
        Assert.True(hip.Position.X - x0 > 3f, $"the hip moved only {hip.Position.X - x0:F2} m right in a second");
        // A dot product above 0.95 means that the body faces within about 18 degrees of the
        // direction of travel.
        Assert.True(Vector3.Dot(hip.Transform.Forward, Vector3.UnitX) > 0.95f, $"the body faces {hip.Transform.Forward}");
        // The frozen Y position is how a raised hip is recognised in these tests. It returns to
        // None once the hold is over.
        Assert.Equal(RigidBodyConstraints.FreezePositionY, hip.Constraints);

        input.SetKey(Key.D, false);
        g.Host.RunFor(0.3f);
        Assert.Equal(RigidBodyConstraints.None, hip.Constraints);
        // Only the speed along the ground counts, since the hip is free to move vertically again
        // after the release.
        Assert.True(new Vector3(hip.Velocity.X, 0f, hip.Velocity.Z).Length() < 0.5f, $"still moving at {hip.Velocity}");

        input.SetKey(Key.Space, true);
        // Taken before the first step with Space held, so that any sideways movement it caused
        // would be measured.
        var x1 = hip.Position.X;
        g.Host.RunFor(0.5f);
        Assert.Equal(RigidBodyConstraints.FreezePositionY, hip.Constraints);
        Assert.True(MathF.Abs(hip.Position.X - x1) < 0.2f, "Space alone moved the player");
        input.SetKey(Key.Space, false);
        g.Host.RunFor(0.3f);
        Assert.Equal(RigidBodyConstraints.None, hip.Constraints);
    }

    [Fact]
    public void KeysAndButtons_OpenTheEnemiesDamageWindow_AsATouchDoes()
    {
        using var f = new Knockabout.Game.Tests.Enemies.EnemyFixture();
        var input = f.Engine.Input;
        // Longer than the one second a damage window stays open, so one opened while the fixture
        // was set up has closed by now.
        f.G.Host.RunFor(1.2f);
        Assert.False(f.Controller.IsEnableApplyDamage);

        input.SetKey(Key.Space, true);
        f.G.Host.Step();
        Assert.True(f.Controller.IsEnableApplyDamage);
        input.SetKey(Key.Space, false);
        // 0.9 s after the release is still inside the extra second. The 0.3 s further on makes 1.2
        // s, which is past it.
        f.G.Host.RunFor(0.9f);
        Assert.True(f.Controller.IsEnableApplyDamage); // a second more, as after a touch
        f.G.Host.RunFor(0.3f);
        Assert.False(f.Controller.IsEnableApplyDamage);

        // The stick alone, with no button or key, must open the window as well.
        input.SetGamepad(true, new Vector2(-1f, 0f));
        f.G.Host.Step();
        Assert.True(f.Controller.IsEnableApplyDamage);
    }

    [Fact]
    public void TheGamepadsStick_Steers_AndItsFaceButtonHoldsTheHip()
    {
        using var g = new GameFixture();
        var input = g.Host.Engine.Input;
        var hip = g.Host.Find<PlayerController>()!.HipBody!;
        var z0 = hip.Position.Z;

        input.SetGamepad(true, new Vector2(0f, 1f)); // stick up: forward, +Z
        g.Host.Step();
        Assert.Equal(GameState.Gameplay, g.State.CurrentGameState);
        g.Host.RunFor(1f);
        Assert.True(hip.Position.Z - z0 > 3f, $"the hip moved only {hip.Position.Z - z0:F2} m forward");

        // The stick is centred first, so that only the button can be what holds the hip
        // afterwards.
        input.SetGamepad(true, Vector2.Zero);
        input.SetGamepadButton(GamepadButton.FaceDown, true);
        g.Host.RunFor(0.5f);
        Assert.Equal(RigidBodyConstraints.FreezePositionY, hip.Constraints);
        input.SetGamepadButton(GamepadButton.FaceDown, false);
        g.Host.RunFor(0.3f);
        Assert.Equal(RigidBodyConstraints.None, hip.Constraints);
    }

    [Fact]
    public void ATouchAndAKey_AreOneFinger_TheHoldEndsOnlyWhenBothHaveLetGo()
    {
        using var g = new GameFixture();
        var input = g.Host.Engine.Input;
        var engine = g.Host.Engine;
        var hip = g.Host.Find<PlayerController>()!.HipBody!;
        ScreenTaps.Tap(g, new Vector2(270f, 600f));
        g.Host.RunFor(0.5f);

        input.SetPointer(true, new Vector2(270f, 600f));
        g.Host.Step();
        input.SetKey(Key.Space, true);
        g.Host.Step();
        // A touch goes down only when nothing was held before. Space joins a finger that is
        // already there, so this frame has no new touch.
        Assert.False(DeviceStick.TouchDown(engine)); // already down by the finger
        input.SetPointer(false, new Vector2(270f, 600f));
        g.Host.Step();
        // The finger has gone but Space still holds, so the touch goes on: no TouchUp, and
        // TouchHeld stays true.
        Assert.False(DeviceStick.TouchUp(engine));
        Assert.True(DeviceStick.TouchHeld(engine));
        // The other tests find the hip free 0.3 s after a release. Waiting 0.4 s shows that the
        // hold really continues and is not just slow to end.
        g.Host.RunFor(0.4f);
        Assert.Equal(RigidBodyConstraints.FreezePositionY, hip.Constraints);
        input.SetKey(Key.Space, false);
        g.Host.Step();
        // The last of the two holders has let go, and TouchUp is asked right after the step in
        // which that happened.
        Assert.True(DeviceStick.TouchUp(engine));
    }
}
