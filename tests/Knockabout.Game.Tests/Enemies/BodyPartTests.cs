/*
 * Checks how an enemy's body parts take damage, break and kill it, using real physics and the
 * game's own screens, cameras and coins. EnemyFixture supplies the enemy; Press opens the damage
 * gate and Release starts its one-second close. Most tests then call ApplyDamage directly, while
 * the first and the kill zone test go through real contacts. A part breaks when its health falls
 * below zero, which lowers the enemy's count of parts left to lose, and at zero the enemy dies and
 * pays. Times are given in game seconds, so the order and length of the RunFor calls matter.
 */
using System.Numerics;
using Gameplay.Level;
using Knockabout.Game.Ads;
using Knockabout.Game.Enemies;
using Knockabout.Game.Persistence;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Tests.Enemies;

/// <summary>An enemy's breakable parts in the real game: damage, the touch gate, breaking and death.</summary>
public class BodyPartTests
{
    [Fact]
    public void Damage_IsTheImpulseOfEachContactBegin_OnTheDamageLayersOnly_AndAPressingBodyWearsNothing()
    {
        using var f = new EnemyFixture(EnemyType.Purple);
        var head = f.Part(BodyPartType.Head);
        // Records the layer and impulse of contacts on the same object, so the health lost can be
        // compared with what physics reported.
        var probe = head.SceneObject.AddComponent<ContactProbe>();
        // Without an open gate no ball would do damage, and the harmless ball below would prove
        // nothing.
        f.Press();

        // a ball on a layer that does no damage: a contact, but no damage
        var harmless = f.Throw(head, 8f, layer: 0);
        f.G.Host.RunFor(0.3f);
        // A firm contact has to be seen first; otherwise unchanged health could simply mean that
        // the ball missed.
        Assert.Contains(probe.Hits, h => h.Layer == 0 && h.Impulse > 1f);
        Assert.Equal(head.MaxHealth, head.CurrentHealth);
        f.Engine.Destroy(harmless.SceneObject);
        // With the ball gone, a second of settling keeps leftover movement out of the next
        // measurement.
        f.G.Host.RunFor(1f);

        // the player's layer: the health drops by exactly the impulse of the contact's first step
        probe.Hits.Clear();
        var ball = f.Throw(head, 6f);
        f.G.Host.RunFor(0.3f);
        var hits = probe.Hits.Where(h => h.Layer == 8).ToList();
        Assert.NotEmpty(hits);
        // Above 3, so that the hit is a real one, and below full health, so that the head does not
        // break and stop taking damage.
        Assert.InRange(hits.Sum(h => h.Impulse), 3f, head.MaxHealth - 1f);
        // The damage is the plain sum of the impulses with no factor: a single hit of 6 would take
        // exactly 6 off the health. The last argument allows rounding differences beyond three
        // decimals.
        Assert.Equal(head.MaxHealth - hits.Sum(h => h.Impulse), head.CurrentHealth, 3);

        f.Engine.Destroy(ball.SceneObject);

        // a second enemy lands and stands on a floor of the player's layer for three seconds, the gate
        // open all along: its feet take the landing's contacts and nothing more
        var floor = f.Engine.CreateObject("PlayerLayerFloor");
        floor.Layer = 8;
        var feet = f.Enemy.Transform.Position + new Vector3(0f, 3f, 4f);
        // The box is 0.5 high and placed by its centre, so lowering it by 0.25 puts its top
        // exactly at the feet's height.
        floor.Transform.Position = feet - new Vector3(0f, 0.25f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
        // Spawned 0.2 above the floor, so it drops and makes a landing contact rather than
        // starting at rest.
        var standing = f.Spawn(feet + new Vector3(0f, 0.2f, 0f)).GetComponent<BodyPartController>()!;
        var legs = standing.BodyParts.Where(p => p.BodyPartType is BodyPartType.LeftLeg or BodyPartType.RightLeg).ToList();
        // The probe goes on the second collider of each leg, the one that meets the floor, so its
        // record can be matched with the leg's health.
        var shins = legs.Select(l => l.RagdollColliders[1].SceneObject.AddComponent<ContactProbe>()).ToList();
        f.G.Host.RunFor(1.5f);
        Assert.All(shins, s => Assert.Contains(s.Hits, h => h.Layer == 8 && h.Impulse > 1f));
        // Taken after the landing has died down. From here on the feet press on the floor without
        // a new contact, so these values must not move.
        var settled = legs.Select(l => l.CurrentHealth).ToList();
        f.G.Host.RunFor(3f);
        Assert.True(standing.IsEnableApplyDamage && standing.IsAlive);
        // Exact comparison on purpose: even a tiny loss per step would show after three seconds.
        // The long message lists layers, impulses and health to explain a failure.
        Assert.True(settled.SequenceEqual(legs.Select(l => l.CurrentHealth)), string.Join(" / ", shins.Select(s => string.Join(", ", s.Hits.Select(h => $"{h.Layer}:{h.Impulse:F2}")))) + " " + string.Join(",", settled) + " -> " + string.Join(",", legs.Select(l => l.CurrentHealth)));
        for (var i = 0; i < legs.Count; i++)
        {
            // The landing accounts for all that was lost, so the standing time has added nothing.
            // Hits on other layers are left out of the sum.
            Assert.Equal(legs[i].MaxHealth - shins[i].Hits.Where(h => h.Layer == 8).Sum(h => h.Impulse), legs[i].CurrentHealth, 3);
        }
    }

    [Fact]
    public void DamageGate_IsClosedBeforeTheFirstTouch_OpenWhileHeld_AndClosesOneSecondAfterTheLastRelease()
    {
        using var f = new EnemyFixture();
        var arm = f.Part(BodyPartType.LeftArm);
        var flash = arm.Model!.GetComponent<Highlight>()!;

        // Nobody has touched the screen yet, so the call must change neither health nor flash.
        arm.ApplyDamage(10f);
        Assert.Equal(75f, arm.CurrentHealth);
        Assert.False(flash.Enabled); // no hit, no flash

        f.Press();
        Assert.True(f.Controller.IsEnableApplyDamage);
        arm.ApplyDamage(10f);
        Assert.Equal(65f, arm.CurrentHealth);
        Assert.True(flash.Enabled);
        // 0.05 beyond the half second, so the check does not depend on the exact frame in which
        // the flash ends.
        f.G.Host.RunFor(0.55f);
        Assert.False(flash.Enabled); // the flash lasts half a second

        // released: open for one more second
        f.Release();
        f.G.Host.RunFor(0.9f);
        Assert.True(f.Controller.IsEnableApplyDamage);
        arm.ApplyDamage(5f);
        Assert.Equal(60f, arm.CurrentHealth);
        // Now 1.05 seconds after the release, just past the close; the check at 0.9 was just
        // before it.
        f.G.Host.RunFor(0.15f);
        Assert.False(f.Controller.IsEnableApplyDamage);
        arm.ApplyDamage(5f);
        Assert.Equal(60f, arm.CurrentHealth);

        // a second touch while the first release's close is pending keeps the gate open
        f.Press();
        f.Release();
        f.G.Host.RunFor(0.5f);
        f.Press();
        // 1.3 seconds after that release, whose close was due at 1.0. The second press must have
        // cancelled it or made it void.
        f.G.Host.RunFor(0.8f); // past the first release's close
        Assert.True(f.Controller.IsEnableApplyDamage);
        f.Release();
        // With no further touch, the last release closes the gate after its full second.
        f.G.Host.RunFor(1.1f);
        Assert.False(f.Controller.IsEnableApplyDamage);
    }

    [Fact]
    public void EveryHit_EndsItsOwnFlashHalfASecondLater_SoAnEarlierHitsEndDimsALaterFlash()
    {
        using var f = new EnemyFixture();
        var arm = f.Part(BodyPartType.LeftArm);
        var flash = arm.Model!.GetComponent<Highlight>()!;
        f.Press();

        arm.ApplyDamage(1f); // t = 0: on, off at 0.5
        f.G.Host.RunFor(0.3f);
        arm.ApplyDamage(1f); // t = 0.3: on, off at 0.8
        // t = 0.55, after the first hit's end at 0.5 and before the second's at 0.8. A timer
        // restarted by each hit would still show the flash here.
        f.G.Host.RunFor(0.25f);
        Assert.False(flash.Enabled); // the first hit's end dims the second's flash
        f.G.Host.RunFor(0.05f);
        arm.ApplyDamage(1f); // t = 0.6: on again, off at 1.1
        Assert.True(flash.Enabled);
        // t = 0.85, past 0.8 but well before the third hit's own end at 1.1.
        f.G.Host.RunFor(0.25f);
        Assert.False(flash.Enabled); // the second hit's end at 0.8
        arm.ApplyDamage(1f);
        arm.ApplyDamage(1f);
        arm.ApplyDamage(1f);
        arm.ApplyDamage(1f);
        arm.ApplyDamage(1f); // t = 0.85: on, five more ends waiting (at 1.35) behind the third hit's
        // t = 1.05, just before the third hit's end, so the flash is still lit by the five hits at
        // 0.85.
        f.G.Host.RunFor(0.2f);
        Assert.True(flash.Enabled);
        // t = 1.15: the end due at 1.1 has put out the flash although the five newer hits would
        // run to 1.35.
        f.G.Host.RunFor(0.1f);
        Assert.False(flash.Enabled); // the third hit's end at 1.1
        // t = 1.65, by which time every waiting end has run. The next hit therefore gets its full
        // half second.
        f.G.Host.RunFor(0.5f);
        Assert.False(flash.Enabled);
        arm.ApplyDamage(1f);
        Assert.True(flash.Enabled);
        f.G.Host.RunFor(0.55f);
        Assert.False(flash.Enabled);
    }

    [Fact]
    public void Part_HoldsAtZero_BreaksBelow_AndTheEnemyDies_PayingOnce_ThenIsRemovedThreeSecondsLater()
    {
        using var f = new EnemyFixture();
        var arm = f.Part(BodyPartType.RightArm);
        var coins = f.Coins;
        // Records both events in the order raised, so the lists below also check that payment
        // comes before EnemyDeath and that neither is repeated.
        var raised = f.Record(EventName.UpdateCurrency, EventName.EnemyDeath);
        f.Press();

        // Exactly the arm's full health: 75 - 75 = 0, and zero still counts as whole.
        arm.ApplyDamage(75f);
        Assert.Equal(0f, arm.CurrentHealth);
        Assert.True(arm.Model!.ActiveSelf);
        Assert.True(f.Controller.IsAlive);

        var hip = f.Facade.HipJoint!.Transform;
        // The smallest step below zero breaks the arm, and for this enemy one broken part is
        // enough to kill.
        arm.ApplyDamage(0.01f);
        Assert.True(arm.CurrentHealth < 0f);
        Assert.False(f.Controller.IsAlive);
        // the piece: hidden, both halves, its colliders off, a burst of the enemy's colour in its place
        Assert.False(arm.Model.ActiveSelf);
        Assert.All(arm.RagdollColliders, c => Assert.False(c.Collider!.Enabled));
        var piece = arm.SceneObject.GetComponentInChildren<SeparatedPart>()!;
        Assert.Same(arm.Transform, piece.Transform.Parent);
        // The piece has to appear where the arm was, within a small tolerance for rounding in the
        // transforms.
        Assert.True(Vector3.Distance(arm.BPNode!.Position, piece.Transform.Position) < 1e-4f);
        Assert.True(piece.ExplosionParticle!.IsPlaying && piece.FlowingParticle!.IsPlaying);
        Assert.Equal(f.Body.BaseColor, piece.ExplosionParticle.StartColor);
        // the death: pose, marker, effect, force, joint, skins, points
        Assert.Equal(1, f.Facade.DeadAnims);
        Assert.False(f.Facade.TargetArrow!.Enabled);
        Assert.False(f.Facade.AttackFX!.ActiveSelf);
        Assert.False(f.Facade.HipForce!.Enabled);
        // Paid within the same call as the breaking hit; no frame has run since.
        Assert.Equal(coins + 100, f.Coins);
        Assert.Equal([EventName.UpdateCurrency], raised);
        var label = f.Controller.PointsText!;
        Assert.True(label.SceneObject.ActiveSelf);
        Assert.Equal("100", label.Text);
        Assert.True(Vector3.Distance(hip.Position + new Vector3(0f, 2f, 0f), label.Transform.Position) < 1e-4f);
        // Inactive objects are included because the broken arm's model is already hidden, and its
        // skin has to change as well.
        var skins = f.Enemy.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Name == "Skin").ToList();
        Assert.Equal(11, skins.Count);
        Assert.All(skins, s => Assert.Equal("dead skin", s.SharedMaterial!.Name));
        // The joint is checked after a step because its removal is not expected to be complete
        // within the hit itself.
        f.G.Host.Step();
        Assert.True(f.Facade.HipJoint.IsDestroyed);

        // a dead enemy takes nothing more and pays nothing more
        var head = f.Part(BodyPartType.Head);
        // Far more than the head's health, yet it must do nothing, and a direct second EnemyDead
        // must not pay or pose again.
        head.ApplyDamage(500f);
        f.Controller.EnemyDead();
        Assert.Equal(head.MaxHealth, head.CurrentHealth);
        Assert.Equal(coins + 100, f.Coins);
        Assert.Equal(1, f.Facade.DeadAnims);

        // Still short of three seconds after death, so the body remains and EnemyDeath has not
        // been raised.
        f.G.Host.RunFor(2.8f);
        Assert.False(f.Enemy.IsDestroyed);
        Assert.DoesNotContain(EventName.EnemyDeath, raised);
        // Passes the three-second mark: 2.8 + 0.25 = 3.05, plus the single step taken earlier.
        f.G.Host.RunFor(0.25f);
        Assert.True(f.Enemy.IsDestroyed);
        Assert.Equal([EventName.UpdateCurrency, EventName.EnemyDeath], raised);
    }

    [Fact]
    public void WithTwoPartsToDie_TheFirstBreakDropsTheWeaponAndPaysNothing_TheSecondKills()
    {
        // The infinite health belongs to the torso, 2 is the number of parts that must break and
        // 100 is the payment.
        using var f = new EnemyFixture(edit: b => b.BodyPartController!.SetStats(75f, 75f, 75f, float.PositiveInfinity, 2, 100));
        var weapon = f.Enemy.Transform.Find("PhysicalBody")!.SceneObject.CreateChild("Weapon");
        f.Controller.Weapon = weapon;
        var coins = f.Coins;
        f.Press();

        f.Part(BodyPartType.LeftLeg).ApplyDamage(80f);
        // First break: the count goes from 2 to 1, so the enemy lives on without its weapon and no
        // coins are paid.
        Assert.True(f.Part(BodyPartType.LeftLeg).IsBroken);
        Assert.True(f.Controller.IsAlive);
        Assert.False(weapon.ActiveSelf);
        Assert.Equal(coins, f.Coins);
        Assert.Equal(1, f.Controller.BodyPartCountForDead);

        // the torso never breaks by damage
        f.Part(BodyPartType.Body).ApplyDamage(1e6f);
        // Infinity minus a million is still infinity, so the torso's health cannot fall below zero
        // and the count stays at 1.
        Assert.False(f.Part(BodyPartType.Body).IsBroken);
        Assert.True(f.Controller.IsAlive);

        // Second break: the count reaches zero, so this hit kills and pays the 100.
        f.Part(BodyPartType.Head).ApplyDamage(80f);
        Assert.False(f.Controller.IsAlive);
        Assert.Equal(coins + 100, f.Coins);
    }

    [Theory]
    [InlineData(BodyPartType.Head, 0, true)]
    [InlineData(BodyPartType.Head, 1, false)]
    [InlineData(BodyPartType.LeftArm, 0, false)]
    [InlineData(BodyPartType.RightLeg, 0, false)]
    public void BreakingAPart_ShakesTheCamera_AndOnlyTheHeadAsksForTheSlowMotionZoom(BodyPartType type, int slowmoOff, bool zooms)
    {
        using var f = new EnemyFixture();
        // Set before the hit because breaking the head reads it: 0 leaves slow motion on, 1 turns
        // it off.
        RemoteConfigs.SlowmoOff = slowmoOff;
        var cameras = f.G.Cameras;
        var praise = f.G.Facade.gameplayScreen!.slowMoText!;
        f.Press();

        // More than any of these parts can take, so a single call breaks it.
        f.Part(type).ApplyDamage(100f);

        Assert.True(cameras.ShakeTimer > 0f);
        Assert.Equal(zooms ? 0.3f : 1f, f.Engine.Time.TimeScale);
        // isZoomEnable goes false while the zoom is in use and stays true when none was asked for.
        Assert.Equal(!zooms, cameras.isZoomEnable);
        Assert.Equal(zooms, praise.SlowMotion!.ActiveSelf);
        if (zooms)
        {
            // The praise shown varies, so any entry of the list is accepted.
            Assert.Contains(praise.SlowMotionText!.Text, praise.Praises);
        }
    }

    [Fact]
    public void AKillZone_KillsAnAliveEnemyAtOnce_PayingAsUsual_AndNothingMoreOnceDead()
    {
        using var f = new EnemyFixture(EnemyType.Green);
        // Read before the zone exists, so the difference later is the green enemy's payment of 120
        // and nothing else.
        var coins = f.Coins;
        var zone = f.Engine.CreateObject("KillZone");
        var volume = zone.AddComponent<BoxCollider>();
        // As a trigger it reports overlaps without pushing the enemy, so the kill comes from
        // DeathTrigger and not from an impact.
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.6f, 0.6f, 0.6f);
        zone.AddComponent<DeathTrigger>();
        // no touch at all: the kill zone does not wait for the damage gate
        zone.Transform.Position = EnemyFixture.CentreOf(f.Part(BodyPartType.Head));
        f.G.Host.RunFor(0.1f);

        Assert.False(f.Controller.IsAlive);
        Assert.Equal(coins + 120, f.Coins);
        // How many parts the box overlaps depends on the pose, so the check asks for at least one
        // broken part.
        Assert.True(f.Controller.BodyParts.Count(p => p.IsBroken) >= 1);

        // Moves the zone to a leg of the body, which is still there after 0.1 seconds, to show
        // that another overlap neither pays nor poses again.
        zone.Transform.Position = EnemyFixture.CentreOf(f.Part(BodyPartType.RightLeg));
        f.G.Host.RunFor(0.1f);
        Assert.Equal(coins + 120, f.Coins);
        Assert.Equal(1, f.Facade.DeadAnims);
    }

    [Fact]
    public void EnemiesDyingInOneFrame_EachCountTowardTheCombo()
    {
        using var f = new EnemyFixture();
        var second = f.Spawn(f.Enemy.Transform.Position + new Vector3(2f, 0f, 0f));
        f.G.Host.RunFor(0.5f);
        var combo = f.G.Facade.gameplayScreen!.comboText!;
        // One press has to open the gate for both enemies, or the second hit would do nothing and
        // the combo would stop at 1.
        f.Press();

        f.Part(BodyPartType.LeftArm).ApplyDamage(80f);
        // No frame is run between the two kills, so a combo that was counted once per frame would
        // show 1 here instead of 2.
        second.GetComponent<BodyPartController>()!.BodyParts.Single(p => p.BodyPartType == BodyPartType.LeftArm).ApplyDamage(80f);

        Assert.Equal(2, combo.comboCount);
        Assert.Equal("Combo: x2", combo.comboText!.Text);
        Assert.True(combo.combo!.ActiveSelf);
    }
}
