/*
 * Plays levels through FightFixture, which gives the tests a running game host, the player and the
 * level's stages, and checks how stages are counted, cleared, linked by ziplines, won and lost.
 * Time moves when a test calls Step, RunFor or RunUntil, so delays are checked against the host's
 * game seconds and not against the wall clock. Enemy deaths come either from killing a body, which
 * counts about three seconds later, or from raising EnemyDeath directly, which counts at once. The
 * remaining tests cover spawn positions, falls off the stage and walls that must stop fast bodies.
 */
using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Game.Enemies;
using Knockabout.Game.Level;
using Knockabout.Game.Tests.Enemies;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Level;

public sealed class StagesTests
{
    /// <summary>
    /// Slack for timings seen through the host: a drop is noticed at a step, so a measured gap can
    /// exceed the chosen one by up to a frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Follows one level from start to win, and the order matters: kill three, let the zipline
    /// open, grab the pole, ride, meet the drops, kill three more. Stage two stays inactive until
    /// the ride is over, so its enemies and walls are checked as off at several points on the way.
    /// </summary>
    [Fact]
    public void Stages_CountTheDeaths_OpenTheZiplineWhenCleared_TheSlideDropsTheNextStageIn_AndClearingTheLastWins()
    {
        // level 4: two stages of three red enemies each
        using var f = new FightFixture(level: 4, keepEnemies: true);
        var s = f.Stages;
        var track = f.G.Facade.gameplayScreen!.LevelProgressUI!;
        Assert.Equal([3, 3], s.EnemyCountOnStages);
        Assert.Equal(6, s.TotalEnemyCount);
        // The level-complete screen gets the total over both stages, 3 + 3 = 6, and not the count
        // of the stage being fought.
        Assert.Equal(6, f.G.Facade.levelCompleteScreen!.EnemyCount);
        Assert.Equal(1, track.LevelStagesUiID); // the widget of two stages
        var (first, second) = (s.Stages[0], s.Stages[1]);
        Assert.All(first.AllEnemy, e => Assert.True(e.SceneObject.ActiveSelf));
        Assert.All(second.AllEnemy, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.All(first.WallColliders, w => Assert.True(w.Enabled));
        Assert.All(second.WallColliders, w => Assert.False(w.Enabled));
        var zipline = second.Zipline!;
        Assert.False(zipline.PoleStart!.ActiveSelf);
        Assert.False(zipline.Rope!.SceneObject.ActiveSelf);

        // a death counts when the body goes, 3 s after the kill; the last one opens the zipline
        foreach (var e in first.AllEnemy.Take(2))
        {
            e.EnemyFacade!.BodyPartController!.EnemyDead();
        }
        // The 0.1 s over the three-second delay makes both deaths count. The third kill is then
        // checked on either side of that delay, at 2.9 s and at 3.1 s.
        f.G.Host.RunFor(3.1f);
        Assert.Equal(2, s.CountDeathEnemy);
        first.AllEnemy[2].EnemyFacade!.BodyPartController!.EnemyDead();
        f.G.Host.RunFor(2.9f);
        Assert.False(zipline.PoleStart.ActiveSelf);
        f.G.Host.RunFor(0.2f);
        // Clearing takes the stage's three deaths off the counter, so it reads 0 and not 3. The
        // progress track already moves to 1 here, while the stage index stays at 0 until the slide
        // starts.
        Assert.Equal(0, s.CountDeathEnemy);
        Assert.Equal(1, track.CurrentStageID);
        Assert.Equal(0, s.CurrentStageIndex);
        Assert.True(zipline.PoleStart.ActiveSelf);
        Assert.True(zipline.PoleStart.GetComponent<Collider>()!.Enabled);
        Assert.True(zipline.PoleStartTarget!.Enabled, "no arrow to the start pole");
        Assert.All(first.WallColliders, w => Assert.True(w.Enabled)); // until the player grabs the pole

        // the rope grows from the start pole over 3 s until it spans the poles
        var span = Vector3.Distance(zipline.RopeStartPoint!.Position, zipline.RopeEndPoint!.Position);
        Assert.True(zipline.Rope.SceneObject.ActiveSelf);
        // The rope's Z scale is negative and its full size is half the span. Shortly after opening
        // it must have some length but stay under 0.45 of the span, which is nine tenths of the
        // final 0.5, so a rope that appears fully grown fails.
        Assert.InRange(-zipline.Rope.LocalScale.Z, 0.001f, 0.45f * span);
        f.G.Host.RunFor(3f);
        Assert.Equal(-0.5f * span, zipline.Rope.LocalScale.Z, 3);
        Assert.True(Vector3.Distance(zipline.RopeStartPoint.Position, zipline.Rope.Position) < 1e-3f);
        // A dot product of two unit vectors above 0.999 means that the rope points along the line
        // between the poles to within about 2.6 degrees.
        Assert.True(Vector3.Dot(zipline.Rope.Forward, Vector3.Normalize(zipline.RopeEndPoint.Position - zipline.RopeStartPoint.Position)) > 0.999f);

        // the player grabs the start pole: the stage behind is left and the player hangs on the rope
        zipline.StartSliding();
        Assert.Equal(1, s.CurrentStageIndex);
        Assert.All(first.WallColliders, w => Assert.False(w.Enabled));
        Assert.False(zipline.PoleStartTarget.Enabled);
        Assert.False(zipline.PoleStart.GetComponent<Collider>()!.Enabled);
        Assert.False(f.Player.IsEnableFight);
        // Two seconds into the ride the next stage must still be empty, which shows that the drops
        // wait for the arrival and not for the grab.
        f.G.Host.RunFor(2f);
        Assert.All(second.AllEnemy, e => Assert.False(e.SceneObject.ActiveSelf));

        // at the end of the rope the player fights again and the stage's enemies drop in one by one
        var drops = new List<(double Time, Enemy Enemy, float Height)>();
        // The condition doubles as a recorder: after a step it notes an enemy the first time it is
        // seen active, with the time and the hip's height above the stage. It ends once the whole
        // stage has been seen, or fails after the ride plus 3 s.
        Assert.True(f.G.Host.RunUntil(() =>
        {
            foreach (var e in second.AllEnemy)
            {
                if (e.SceneObject.ActiveSelf && drops.TrueForAll(d => d.Enemy != e))
                {
                    drops.Add((f.G.Host.GameSeconds, e, e.EnemyFacade!.HipBody!.Position.Y - second.Transform.Position.Y));
                }
            }
            return drops.Count == second.AllEnemy.Count;
        }, f.Player.SlidingTime + 3f));
        Assert.True(f.Player.IsEnableFight);
        Assert.False(zipline.Rope.SceneObject.ActiveSelf);
        Assert.All(second.WallColliders, w => Assert.True(w.Enabled));
        // Comparing the sequences checks the order as well as the members: enemies must drop in
        // the order in which the stage lists them.
        Assert.Equal(second.AllEnemy, drops.Select(d => d.Enemy));
        for (var i = 1; i < drops.Count; i++)
        {
            // With three enemies there are two gaps to check. The thousandth of a second on both
            // sides absorbs rounding, and the upper bound also allows the frame in which a drop is
            // noticed.
            Assert.InRange(drops[i].Time - drops[i - 1].Time, StagesController.MinDropGap - 1e-3, StagesController.MaxDropGap + Frame + 1e-3);
        }
        Assert.All(drops, d => Assert.True(d.Height > LevelStage.DropHeight - 0.5f, $"{d.Enemy.Name} dropped from only {d.Height:0.0} m"));
        // This is read as soon as the last enemy appears, so the first one must still be in its
        // falling state by then, before the wait for the landings below.
        Assert.All(drops, d => Assert.Equal(EnemyAnimController.FALLING_IDLE, d.Enemy.EnemyFacade!.AnimController!.CurrentState));
        Assert.True(f.G.Host.RunUntil(() => second.AllEnemy.TrueForAll(e => e.EnemyFacade!.AnimController!.isStartAnimRun), 3f), "they never landed");

        foreach (var e in second.AllEnemy)
        {
            e.EnemyFacade!.BodyPartController!.EnemyDead();
        }
        // The last deaths also count about 3 s after the kill, and 3.2 s leaves a small margin. No
        // further zipline opens, as clearing the final stage completes the level.
        Assert.True(f.G.Host.RunUntil(() => f.G.State.CurrentGameState == GameState.LevelComplete, 3.2f));
        Assert.Equal(2, track.CurrentStageID);
    }

    /// <summary>
    /// Raises the event directly, so no bodies or delays are involved. Four deaths against a stage
    /// of three leave 4 - 3 = 1, and that surplus carries over: two more make 1 + 2 = 3 and
    /// complete the level, where a counter reset to zero would stand at 2.
    /// </summary>
    [Fact]
    public void Deaths_AreCountedAcrossTheLevel_SoTheNextStageStartsFromThoseAfterTheCompletion()
    {
        // level 4: three enemies on each of its two stages
        using var f = new FightFixture(level: 4, keepEnemies: true);
        var s = f.Stages;
        for (var i = 0; i < 4; i++)
        {
            EventManager.Raise(EventName.EnemyDeath);
        }
        Assert.Equal(1, s.CountDeathEnemy);
        Assert.True(s.Stages[1].Zipline!.PoleStart!.ActiveSelf);
        // Starting the slide moves the current stage on to the second one, so the deaths raised
        // next are compared with its count.
        s.Stages[1].Zipline!.StartSliding();
        for (var i = 0; i < 2; i++)
        {
            EventManager.Raise(EventName.EnemyDeath);
        }
        Assert.Equal(GameState.LevelComplete, f.G.State.CurrentGameState);
    }

    [Fact]
    public void TheSlide_RunsIntoTheEndPole_WhichEndsItAndBreaksForItsCoins()
    {
        // level 4: three enemies on each of its two stages
        using var f = new FightFixture(level: 4, keepEnemies: true);
        // Three raised deaths clear the first stage at once, which makes the zipline usable
        // without waiting for bodies to go.
        for (var i = 0; i < 3; i++)
        {
            EventManager.Raise(EventName.EnemyDeath);
        }
        var zipline = f.Stages.Stages[1].Zipline!;
        var pole = zipline.PoleEnd!.GetComponent<Knockabout.Game.Player.PoleEnd>()!;
        var coins = f.G.Saves.GetCurrency(CurrencyType.Soft);
        var start = f.G.Host.GameSeconds;
        zipline.StartSliding();
        Assert.True(f.G.Host.RunUntil(() => !zipline.IsSliding, f.Player.SlidingTime + 3f), "the slide never ended");

        // the end pole's volume ended it on the way in, not the fallback after the ride
        Assert.InRange(f.G.Host.GameSeconds - start, 0.2 + 0.5 * f.Player.SlidingTime, 0.2 + f.Player.SlidingTime + 0.1);
        var arrival = zipline.EndSlidingPoint!.Position - pole.Transform.Position;
        // Height is left out: X and Z alone are compared, since the end point may lie well above
        // the pole's own position.
        Assert.True(new Vector2(arrival.X, arrival.Z).Length() < 0.05f, $"the slide ends {arrival} from the end pole");
        // What is left of the nominal ride when the slide ends. The check above lets it fall to
        // -0.1 s at the lowest, so the waits built on it, with 0.5 s and 1 s added, stay positive.
        var rideLeft = (float)(start + 0.2 + f.Player.SlidingTime - f.G.Host.GameSeconds);
        Assert.True(f.G.Host.RunUntil(() => pole.isDestroy, rideLeft + 0.5f), "the player slid into the end pole without breaking it");
        Assert.Equal(coins + Knockabout.Game.Player.PoleEnd.DestructionCoins, f.G.Saves.GetCurrency(CurrencyType.Soft));

        // and is left standing by the broken pole, ready to fight
        f.G.Host.RunFor(rideLeft + 1f);
        var stand = f.Player.HipNode!.Position - pole.Transform.Position;
        // The hip must rest within 1.5 m of the pole sideways and between 0.5 m and 1.5 m above
        // its position, which rules out a player thrown away, lying flat or left hanging.
        Assert.True(new Vector2(stand.X, stand.Z).Length() < 1.5f && stand.Y is > 0.5f and < 1.5f, $"the hip came to rest at {stand} from the pole");
        Assert.True(f.Player.IsEnableFight);
    }

    [Fact]
    public void TheLastStageOfAGoldLevel_BringsOutTheGoldEnemyOnItsAnchor_AndTheLevelPlaysOn()
    {
        // level 5 ends with the gold enemy
        using var f = new FightFixture(level: 5, keepEnemies: true);
        var s = f.Stages;
        var last = s.Stages[^1];
        Assert.True(last.IsSpawnEnemyGold);
        Assert.False(last.EnemyGold!.SceneObject.ActiveSelf);
        // Moves through the earlier stages without fighting: each call must raise the current
        // index by one, or this loop would not end.
        while (s.CurrentStageIndex < s.Stages.Count - 1)
        {
            s.ActivatedCurrentZipline();
        }
        // Raises as many deaths as the last stage counts. The gold enemy is not part of that
        // number, so reaching it brings the enemy out instead of completing the level.
        for (var i = 0; i < s.EnemyCountOnStages[^1]; i++)
        {
            EventManager.Raise(EventName.EnemyDeath);
        }
        Assert.True(last.EnemyGold.SceneObject.ActiveSelf);
        Assert.Equal(last.EnemyStage!.Transform.Position, last.EnemyGold.Transform.Position);
        Assert.Equal(GameState.Gameplay, f.G.State.CurrentGameState);
    }

    /// <summary>
    /// The value 1 alone triples the enemies; 0 and 2 both leave the multiplier at 1, so the
    /// setting acts as a switch and not as a factor.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 3)]
    [InlineData(2, 1)]
    public void EnemyMultiX3_TriplesEveryStagesEnemies_TheirCountsAndTheTotalShown(int remote, int multiplier)
    {
        using var f = new FightFixture(keepEnemies: true, play: false);
        Knockabout.Game.Ads.RemoteConfigs.EnemyMultiX3 = remote;
        // The level is loaded again after the setting changes, because the enemy lists and counts
        // checked below belong to the loaded stages.
        f.LoadLevelAgain();
        var s = f.Stages;
        Assert.Equal(multiplier, s.EnemyMultiplier);
        // the first level drops two red enemies
        Assert.Equal(2 * multiplier, s.Stages[0].AllEnemy.Count);
        Assert.Equal([2 * multiplier], s.EnemyCountOnStages);
        Assert.Equal(2 * multiplier, f.G.Facade.levelCompleteScreen!.EnemyCount);
    }

    /// <summary>
    /// Offsets are whole numbers from -SpawnRadius up to SpawnRadius - 1, the upper end being
    /// excluded. A position counts as outside the centre when at least one axis reaches the safe
    /// zone: with a safe zone of 2, (0, 2) would pass and (1, -1) would not.
    /// </summary>
    [Fact]
    public void Enemies_ComeDownInTheSpawnSquareOutsideItsFreeCentre()
    {
        using var f = new FightFixture(keepEnemies: true, play: false);
        var stage = f.Stages.Stages[0];
        var positions = new List<Vector3>();
        for (var i = 0; i < 400; i++)
        {
            // The centre has three different coordinates, so mixed-up axes would show in the
            // checks. Many draws are taken because the last assertions need particular offsets to
            // have come up.
            positions.Add(stage.RandomPositionWithSafeZone(new Vector3(1f, 2f, 3f), -stage.SpawnRadius, stage.SpawnRadius, stage.SpawnSafeZone));
        }
        Assert.All(positions, p =>
        {
            var (dx, dz) = (p.X - 1f, p.Z - 3f);
            Assert.Equal(2f + LevelStage.DropHeight, p.Y);
            Assert.Equal(MathF.Round(dx), dx);
            Assert.InRange(dx, -stage.SpawnRadius, stage.SpawnRadius - 1);
            Assert.InRange(dz, -stage.SpawnRadius, stage.SpawnRadius - 1);
            Assert.True(MathF.Max(MathF.Abs(dx), MathF.Abs(dz)) >= stage.SpawnSafeZone, $"({dx}, {dz}) lies in the free centre");
        });
        // every side comes up: from the far edge to the near one on each axis
        Assert.Contains(positions, p => p.X - 1f == stage.SpawnRadius - 1);
        Assert.Contains(positions, p => p.X - 1f == -stage.SpawnRadius);
        Assert.Contains(positions, p => p.Z - 3f == -(stage.SpawnSafeZone + 2));
    }

    [Fact]
    public void AnEnemyThatFallsIntoTheKillVolume_DiesPaysAndCounts_AndTheDumpFollows()
    {
        using var f = new FightFixture(keepEnemies: true);
        var s = f.Stages;
        Assert.Equal((0, 2), ((int)f.G.Host.DumpState()["stageIndex"]!, (int)f.G.Host.DumpState()["enemiesAlive"]!));
        var coins = f.G.Saves.GetCurrency(CurrencyType.Soft);
        var enemy = s.Stages[0].AllEnemy[0];
        var zone = f.G.Host.Find<LevelLayout>()!.DeathZone!;
        Assert.True(zone.TryGetBounds(out var min, out var max));
        // Teleport takes a shift and not a target. With a zone from -12 to -8 and the hip at 1,
        // the shift would be -10 - 1 = -11, which puts the hip at the zone's mid height.
        FightFixture.Teleport(enemy, new Vector3(0f, (min.Y + max.Y) * 0.5f - enemy.EnemyFacade!.HipBody!.Position.Y, 0f));
        f.G.Host.Step();
        f.G.Host.Step();
        Assert.False(enemy.EnemyFacade.IsAlive());
        Assert.Equal(coins + enemy.EnemyFacade.BodyPartController!.PointsForDestroyBodyPart, f.G.Saves.GetCurrency(CurrencyType.Soft));
        // The dump drops the enemy as soon as it is dead, whereas the stage's death counter
        // follows about 3 s later, when the body goes.
        Assert.Equal(1, (int)f.G.Host.DumpState()["enemiesAlive"]!);
        f.G.Host.RunFor(3.1f);
        Assert.Equal(1, s.CountDeathEnemy);
    }

    [Fact]
    public void APlayerWhoFallsOffTheStage_LosesTheLevel_RatherThanLeavingItWaiting()
    {
        using var f = new FightFixture();
        // off the island's edge: the body's support lets it sink only slowly, but with no ground
        // under it the level is lost a few seconds later
        FightFixture.Teleport(f.Player.SceneObject, new Vector3(40f, 0f, 0f));
        var start = f.G.Host.GameSeconds;
        Assert.True(f.G.Host.RunUntil(() => f.G.State.CurrentGameState == GameState.LevelFailed, StagesController.FallSeconds + 1f), "the level never failed");
        // The lower bound matters as much as the upper: a loss well before FallSeconds would mean
        // that the depth rule, and not the time without ground, had ended the level.
        Assert.InRange(f.G.Host.GameSeconds - start, StagesController.FallSeconds - 0.1, StagesController.FallSeconds + 0.2);
    }

    [Fact]
    public void APlayerWhoSinksBelowTheStage_LosesTheLevelAtOnce_ButOneBackOverGroundInTimePlaysOn()
    {
        using var f = new FightFixture();
        var home = f.Player.HipNode!.Position;
        FightFixture.Teleport(f.Player.SceneObject, new Vector3(40f, 0f, 0f));
        // Stops one second short of the limit. With the 2 s after the return, FallSeconds + 1 s
        // have passed since the first fall, so play goes on only if time back over ground ends the
        // count.
        f.G.Host.RunFor(StagesController.FallSeconds - 1f);
        FightFixture.Teleport(f.Player.SceneObject, home - f.Player.HipNode.Position);
        f.G.Host.RunFor(2f);
        Assert.Equal(GameState.Gameplay, f.G.State.CurrentGameState);

        // Shifts the player further down than FallDepth, and the loss must come within two steps,
        // far sooner than the time limit could bring it.
        FightFixture.Teleport(f.Player.SceneObject, new Vector3(40f, -f.Stages.FallDepth - 1.5f, 0f));
        f.G.Host.Step();
        f.G.Host.Step();
        Assert.Equal(GameState.LevelFailed, f.G.State.CurrentGameState);
    }

    /// <summary>
    /// At 60 frames a second, 30 m/s covers 0.5 m a frame and 70 m/s about 1.17 m, while the ball
    /// is 0.14 m across. Checking overlaps at frame ends alone could therefore miss the wall.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(70f)]
    public void AStagesWalls_HoldALimbSwungIntoThemAtRunawaySpeed(float speed)
    {
        // a forearm-sized ball of the player's layer, flung at the wall behind the player's start
        // as fast as a limb of the ragdoll has been seen to run away
        using var f = new FightFixture();
        // The wall with the lowest Z lies behind the start, so the top Z of its bounds is the face
        // towards the arena. The ball starts 0.4 m in front of it and flies towards -Z.
        var wall = f.Stage.WallColliders.OrderBy(w => w.Transform.Position.Z).First();
        Assert.True(wall.Enabled);
        wall.TryGetBounds(out _, out var wallMax);
        var o = f.Engine.CreateObject("Limb");
        o.Layer = f.Player.SceneObject.Layer;
        o.Transform.Position = new Vector3(3f, f.Ground + 1.5f, wallMax.Z + 0.4f);
        o.AddComponent<SphereCollider>().Radius = 0.07f;
        var body = o.AddComponent<RigidBody>();
        body.Mass = 1f;
        // Without gravity the ball keeps its height on the way, so the wall is what decides where
        // it ends up.
        body.UseGravity = false;
        body.Velocity = new Vector3(0f, 0f, -speed);

        f.G.Host.RunFor(0.5f);

        // A ball resting against the wall has its centre 0.07 m in front of the face. The check
        // tolerates a centre up to 0.1 m behind it, which allows some sinking in but no passage.
        Assert.True(body.Position.Z > wallMax.Z - 0.1f, $"the ball went into or through the wall: it is at z {body.Position.Z:0.00}, the wall's inner face at {wallMax.Z:0.00}");
    }
}
