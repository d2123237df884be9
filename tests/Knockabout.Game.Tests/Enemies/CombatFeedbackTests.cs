/*
 * Checks the feedback a player sees around a kill: the combo counter, the praise word shown as the
 * camera zoom starts, a label that turns with the camera, and the effects of a separated body
 * part. Each test takes a fresh game from InPlay and drives one component directly. Where timing
 * matters, the test steps the host's simulated time and looks again. The waits sit just inside or
 * just past a limit such as the two-second combo window, so a changed duration in the game needs
 * new numbers here.
 */
using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Game.Enemies;
using Knockabout.Game.Persistence;
using Knockabout.Game.Tests.Core;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.Tests.Enemies;

public class CombatFeedbackTests
{
    /// <summary>
    /// Runs half a second after the switch to gameplay before handing the game over. The caller
    /// owns the fixture and has to dispose it, which the tests do with a using declaration.
    /// </summary>
    private static GameFixture InPlay()
    {
        var g = new GameFixture();
        g.State.SetGameState(GameState.Gameplay);
        g.Host.RunFor(0.5f);
        return g;
    }

    [Fact]
    public void Combo_CountsKillsLessThanTwoSecondsApart_AndStartsOverAfterTwoSecondsWithout()
    {
        using var g = InPlay();
        var combo = g.Facade.gameplayScreen!.comboText!;
        Assert.False(combo.combo!.ActiveSelf); // hidden until the first kill

        combo.MakeCombo();
        Assert.Equal("Combo: x1", combo.comboText!.Text);
        Assert.True(combo.combo.ActiveSelf);
        // 1.9 s is just inside the two-second window, so the next kill still adds to the count and
        // gives x2.
        g.Host.RunFor(1.9f);
        combo.MakeCombo();
        Assert.Equal("Combo: x2", combo.comboText.Text);
        // the pending reset was cancelled: 1.9 s after the second kill it still shows
        g.Host.RunFor(1.9f);
        Assert.True(combo.combo.ActiveSelf);
        Assert.Equal(2, combo.comboCount);
        // Together with the 1.9 s before, this makes 2.1 s since the second kill, just past the
        // reset.
        g.Host.RunFor(0.2f);
        Assert.False(combo.combo.ActiveSelf);
        Assert.Equal(0, combo.comboCount);
        combo.MakeCombo();
        Assert.Equal("Combo: x1", combo.comboText.Text);
    }

    [Fact]
    public void ComboDisplay_PopsInAnewAtEveryKill_AndHasFadedBeforeItGoes()
    {
        using var g = InPlay();
        var combo = g.Facade.gameplayScreen!.comboText!;
        var display = combo.combo!;
        var group = display.GetComponent<CanvasGroup>()!;

        combo.MakeCombo();
        // The large scale is only there at the start of the pop, so it is read after a single
        // step. By 0.6 s it has settled at 1.
        g.Host.Step();
        Assert.True(display.Transform.LocalScale.X > 1.5f, "it slams in from large");
        g.Host.RunFor(0.6f);
        Assert.Equal(1f, display.Transform.LocalScale.X, 2);
        Assert.True(group.Alpha > 0.95f);
        combo.MakeCombo();
        g.Host.Step();
        Assert.True(display.Transform.LocalScale.X > 1.5f, "a new kill pops it in again");
        // The step above and these 1.95 s stay just under two seconds after the second kill, so
        // the display is still active but has almost faded out.
        g.Host.RunFor(1.95f);
        Assert.True(display.ActiveSelf);
        Assert.True(group.Alpha < 0.1f, $"alpha {group.Alpha} just before it goes");
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public void Praise_ShowsARandomWordWhenTheZoomStarts_UnlessARemoteSwitchTurnsTheZoomOff(int slowmoOff, int multiX3, bool shown)
    {
        using var g = InPlay();
        // The switches are set before the zoom is asked for. Either one at 1 is enough to keep the
        // word hidden, as the rows (1, 0) and (0, 1) show.
        RemoteConfigs.SlowmoOff = slowmoOff;
        RemoteConfigs.EnemyMultiX3 = multiX3;
        var praise = g.Facade.gameplayScreen!.slowMoText!;
        Assert.Equal(["PERFECT", "SWEET!", "NICE!", "TASTY!"], praise.Praises);
        Assert.False(praise.SlowMotion!.ActiveSelf);

        g.Cameras.StartCameraZoom();

        Assert.Equal(shown, praise.SlowMotion.ActiveSelf);
        if (!shown)
        {
            return;
        }
        Assert.Contains(praise.SlowMotionText!.Text, praise.Praises);
        // a second request during the zoom shows nothing new; the word fades and goes by itself
        praise.SlowMotion.SetActive(false);
        // The word was hidden by hand just before, so a second showing would switch it on again
        // and be caught.
        g.Cameras.StartCameraZoom();
        Assert.False(praise.SlowMotion.ActiveSelf);
        praise.ShowPraise();
        g.Host.RunFor(4f);
        Assert.False(praise.SlowMotion.ActiveSelf);
    }

    [Fact]
    public void Praise_DrawsEveryWordOverManyZooms()
    {
        using var g = InPlay();
        var praise = g.Facade.gameplayScreen!.slowMoText!;
        var seen = new HashSet<string>();
        // With four equally likely words, the chance that a given one is missing after 60 draws is
        // 0.75 to the power 60, about 3 in 100 million, so a failure here is hardly ever bad luck.
        for (var i = 0; i < 60; i++)
        {
            praise.ShowPraise();
            seen.Add(praise.SlowMotionText!.Text);
        }
        Assert.Equal(praise.Praises.ToHashSet(), seen);
    }

    [Fact]
    public void Billboard_FacesAlongTheMainCamerasView_AsTheCameraTurns()
    {
        using var g = InPlay();
        var camera = RenderWorld.Of(g.Host.Engine).ActiveCamera!.Transform;
        var label = g.Host.Engine.CreateObject("Label");
        label.Transform.Position = new Vector3(3f, 2f, 5f);
        var board = label.AddComponent<BilbordUI>();
        Assert.Same(camera, board.MainCamera);

        g.Host.Step();
        Assert.True(MathX.Angle(camera.Forward, label.Transform.Forward) < 0.5f);
        // parallel to the screen, not pointing at the camera
        Assert.True(MathX.Angle(label.Transform.Position - camera.Position, label.Transform.Forward) > 1f);

        var brain = camera.SceneObject.GetComponent<Knockabout.Platform.CameraRig.CameraBrain>()!;
        brain.Enabled = false; // hold the view still so it can be turned by hand
        // A large turn, so a label that kept its old rotation would miss the half-degree limit by
        // far.
        camera.Rotation = MathX.Euler(20f, 70f, 0f);
        g.Host.Step();
        Assert.True(MathX.Angle(camera.Forward, label.Transform.Forward) < 0.5f);
    }

    [Fact]
    public void SeparatedPart_PaintsItsEffectsAndTheirChildrenInOneColour_AndPlaysBurstAndFlow()
    {
        using var g = InPlay();
        var body = EnemyBodyTemplate.Build(g.Host.Engine.Assets, EnemyType.Pink);
        var template = body.Root.GetComponentInChildren<BodyPart>()!;
        var piece = g.Host.Engine.Instantiate(template.SeparatedPart!, null);
        var effects = piece.SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.True(effects.Count >= 3, "a burst with a child effect, and a flow");
        // Gives one effect a palette to lose. Without it, the check for empty palettes could pass
        // although nothing had cleared them.
        effects[^1].StartColorPalette = [Color.White, Color.Black];
        Assert.False(piece.ExplosionParticle!.IsPlaying || piece.FlowingParticle!.IsPlaying);

        var colour = new Color(0.1f, 0.8f, 0.3f);
        // The colour is set before the effects play, so particles born in the first step already
        // carry it.
        piece.SetParticleColor(colour);
        piece.PlayExplosionParticle();
        piece.PlayFlowingParticle();
        g.Host.Step();

        Assert.All(effects, e => Assert.Equal(colour, e.StartColor));
        Assert.All(effects, e => Assert.Empty(e.StartColorPalette));
        Assert.True(piece.ExplosionParticle!.ParticleCount > 10);
        Assert.True(piece.FlowingParticle!.IsPlaying);
        Assert.All(piece.ExplosionParticle.Particles.ToArray(), p => Assert.Equal(colour, p.StartColor));
        // The two effects are told apart by length: the burst has no particles left after about
        // 1.2 s, while the flow still has some then and none about two seconds later.
        g.Host.RunFor(1.2f);
        Assert.Equal(0, piece.ExplosionParticle.ParticleCount); // the burst is over
        Assert.True(piece.FlowingParticle.ParticleCount > 0); // the flow runs on for a while
        g.Host.RunFor(2f);
        Assert.Equal(0, piece.FlowingParticle.ParticleCount);
    }
}
