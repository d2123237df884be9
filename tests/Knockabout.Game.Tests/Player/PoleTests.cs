/*
 * Tests how zipline poles react to bodies that touch them: the end pole's solid post breaks, pays
 * coins and shows its points, while a trigger volume on either pole starts or ends the slide. The
 * pole tests build a pair from templates under a zipline that records calls, send physics bodies
 * into it and run the host until the contacts have been handled. A last test loads the shipped
 * levels instead and compares the point where a slide ends with the end pole's volume.
 */
using System.Numerics;
using Gameplay.ActiveRagdoll;
using Knockabout.Game.Level;
using Knockabout.Game.Player;
using Knockabout.Game.Tests.Core;
using Knockabout.Game.Tests.Level;
using Knockabout.Platform.Injection;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Scene;
using Vortan;
using VortanSerialization;

namespace Knockabout.Game.Tests.Player;

/// <summary>The zipline poles, built as levels build them, under a zipline that records its slide calls.</summary>
public class PoleTests
{
    private const int PlayerLayer = HealthFixture.PlayerLayer;
    private const float Height = 3f;

    // a pole pair far from the level, under a recording zipline, injected like a level's objects
    private static (RecordingZipline Zipline, PoleStart Start, PoleEnd End) Build(GameFixture g)
    {
        // The zipline component goes onto the template before the poles are built under it, and
        // the whole is instantiated once, so the poles come up with their zipline in place. The
        // pair is then moved as one, and a step runs before the components are handed out.
        var template = SceneObject.CreateTemplate("TestZipline");
        template.AddComponent<InjectOnCreate>();
        template.AddComponent<RecordingZipline>();
        var look = PoleTemplate.Load(LevelTestContent.ContentRoot);
        PoleTemplate.BuildStart(template, "PoleStart", new Vector3(-6f, 0f, 0f), 4.5f, look);
        PoleTemplate.BuildEnd(template, "PoleEnd", Vector3.Zero, Height, look);
        var live = g.Host.Engine.Instantiate(template);
        live.Transform.Position = HealthFixture.Away;
        g.Host.Step();
        return (live.GetComponent<RecordingZipline>()!, live.GetComponentInChildren<PoleStart>()!, live.GetComponentInChildren<PoleEnd>()!);
    }

    // a box flying at the post at chest height
    private static void Crash(GameFixture g, PoleEnd pole, int layer, float fromSide = 1f)
    {
        var target = pole.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var o = g.Host.Engine.CreateObject("Crasher");
        o.Layer = layer;
        o.Transform.Position = target + new Vector3(fromSide * 1f, 0f, 0f);
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        // From 1 unit away at 5 units per second the box would cover 2 units in the 0.4 seconds
        // below and come out on the far side if nothing stopped it. With gravity off it keeps its
        // height on the way.
        body.Velocity = new Vector3(-fromSide * 5f, 0f, 0f);
        g.Host.RunFor(0.4f);
        // Multiplying by −fromSide gives the speed still directed at the post, whichever side the
        // box came from. It stays 5 on a miss and drops or turns negative on a hit, so the enemy
        // and second-crash cases cannot pass merely because the box flew by.
        Assert.True(body.Velocity.X * -fromSide < 2f, $"the box never struck the post (velocity {body.Velocity})");
        // The box is removed and a step run, so it is not left lying at the post when the next
        // crash begins.
        g.Host.Engine.Destroy(o);
        g.Host.Step();
    }

    private static double Coins(GameFixture g) => g.Saves.GetCurrency(CurrencyType.Soft);

    [Fact]
    public void EndPole_BreaksOnTheFirstTouchOnThePlayersLayer_PayingOnce_AndShowingItsPoints()
    {
        using var g = new GameFixture();
        var (_, _, pole) = Build(g);
        // The list and the starting balance span both the enemy's crash and the player's, so the
        // single entry expected later also shows that the enemy's crash raised nothing.
        var raised = g.Record(EventName.UpdateCurrency);
        var before = Coins(g);

        Crash(g, pole, layer: 9); // an enemy's body breaks nothing
        Assert.False(pole.isDestroy);
        Assert.Equal(before, Coins(g));

        Crash(g, pole, PlayerLayer);
        Assert.True(pole.isDestroy);
        Assert.Equal(before + 25, Coins(g));
        Assert.Equal([EventName.UpdateCurrency], raised);
        Assert.False(pole.PoleFull!.ActiveSelf);
        Assert.True(pole.PoleDestroy!.ActiveSelf);
        var label = pole.PointsText!;
        Assert.True(label.SceneObject.ActiveSelf);
        // The text comes from the pole's pointsForDestruction and is checked apart from the 25
        // coins paid.
        Assert.Equal(pole.pointsForDestruction.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(pole.Transform.Position + new Vector3(0f, 3f, 0f), label.Transform.Position);

        // a second crash, from the other side, pays nothing and leaves the label be
        label.Transform.Position += new Vector3(0f, 0.5f, 0f);
        // The label has just been nudged up by 0.5, so a second crash that placed it again at 3
        // above the pole would be noticed.
        var where = label.Transform.Position;
        Crash(g, pole, PlayerLayer, fromSide: -1f);
        Assert.Equal(before + 25, Coins(g));
        Assert.Equal([EventName.UpdateCurrency], raised);
        Assert.Equal(where, label.Transform.Position);
        Assert.Equal(0, g.Host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void BreakFlash_LastsHalfASecondOfGameTime_ThenTheBrokenPiecesTakeTheBrokenMaterial()
    {
        using var g = new GameFixture();
        var (_, _, pole) = Build(g);
        // The broken pieces are inactive until the pole breaks, so includeInactive is needed to
        // find them. Knobs are left out because the checks below expect one shared material across
        // the list.
        var pieces = pole.PoleDestroy!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Name != "Knob").ToList();
        var intact = pieces[0].SharedMaterial;
        Assert.False(pole.Highlight!.Enabled);

        // slow motion stretches the flash
        g.Host.Engine.Time.TimeScale = 0.5f;
        var o = g.Host.Engine.CreateObject("Crasher");
        o.Layer = PlayerLayer;
        o.Transform.Position = pole.Transform.Position + new Vector3(0.6f, 1.2f, 0f);
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        body.Velocity = new Vector3(-8f, 0f, 0f);
        // Stopping as soon as the pole breaks gives the flash a known start, which the fixed run
        // in Crash would not. At half speed the limit of 1 second is 0.5 seconds of game time,
        // enough for 8 × 0.5 = 4 units of flight from a start 0.6 away.
        g.Host.RunUntil(() => pole.isDestroy, 1f);
        Assert.True(pole.Highlight.Enabled);
        Assert.All(pieces, r => Assert.Same(intact, r.SharedMaterial));

        g.Host.RunFor(0.8f); // 0.4 s of game time
        Assert.True(pole.Highlight.Enabled);
        // Now 1.1 seconds have run, or 0.55 of game time, just past the half second. A flash timed
        // in real seconds would already have been out at the check before.
        g.Host.RunFor(0.3f);
        Assert.False(pole.Highlight.Enabled);
        Assert.NotSame(intact, pieces[0].SharedMaterial);
        Assert.All(pieces, r => Assert.Same(pieces[0].SharedMaterial, r.SharedMaterial));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Poles_StartOrEndTheSlide_OnceWhenLimbsOfThePlayerEnter_AndIgnoreOtherColliders(bool startPole, bool limbs)
    {
        using var g = new GameFixture();
        var (zipline, start, end) = Build(g);
        var pole = startPole ? (Component)start : end;
        // GetComponent returns the first collider, so the trigger has to come first on both poles.
        // On the end pole the solid post must be second, since the final check reads index 1.
        var trigger = pole.GetComponent<Collider>()!;
        Assert.True(trigger.IsTrigger);

        // two limbs (or two stray colliders) arrive in the same step
        foreach (var dx in new[] { -0.2f, 0.2f })
        {
            var o = g.Host.Engine.CreateObject(limbs ? "Limb" : "Bullet");
            o.Layer = PlayerLayer;
            o.Transform.Position = pole.Transform.Position + new Vector3(0.9f + dx, 1f, 0.9f);
            var body = o.AddComponent<RigidBody>();
            // Both bodies are placed and given their targets before the host runs, so they arrive
            // together. Relative to the pole, dx = −0.2 goes from (0.7, 1, 0.9) to (−0.1, 1, 0.3).
            body.IsKinematic = true;
            o.AddComponent<SphereCollider>().Radius = 0.1f;
            if (limbs)
            {
                // Both kinds of object sit on the player's layer, so apart from the name CopyLimb
                // is what tells a limb from a stray collider.
                o.AddComponent<CopyLimb>();
            }
            body.MovePosition(pole.Transform.Position + new Vector3(dx * 0.5f, 1f, 0.3f));
        }
        g.Host.RunFor(0.2f);

        // Two limbs must still give a single call, after which the trigger is off. Stray colliders
        // give no call and leave it on.
        var expected = limbs ? [startPole ? "start" : "end"] : Array.Empty<string>();
        Assert.Equal(expected, zipline.Calls);
        Assert.Equal(!limbs, trigger.Enabled);
        // the end pole's solid post stays for the crash that breaks it
        Assert.True(end.SceneObject.GetComponents<Collider>()[1] is { IsTrigger: false, Enabled: true });
    }

    [Theory]
    [MemberData(nameof(LevelsWithZiplines))]
    public void ShippedZiplines_EndPoleVolume_HoldsThePointWhereTheSlideEnds(string file)
    {
        using var host = LevelTestContent.StartHost();
        var level = LevelTestContent.Instantiate(host, file);
        var ziplines = level.GetComponentsInChildren<ZiplineData>();
        // The file was picked because its text mentions a zipline, so an empty list means the
        // level was built without it.
        Assert.NotEmpty(ziplines);
        foreach (var z in ziplines)
        {
            var end = z.PoleEnd!.SceneObject;
            Assert.NotNull(end.GetComponent<PoleEnd>());
            Assert.NotNull(z.PoleStart!.SceneObject.GetComponent<PoleStart>());
            var trigger = end.GetComponent<Collider>()!;
            Assert.True(trigger.IsTrigger);
            Assert.True(trigger.TryGetBounds(out var min, out var max));
            var landing = z.EndSlidingPoint!.Position;
            // Clamp leaves a point unchanged when it lies in the box, borders included. On an axis
            // with bounds 0 to 2, a landing at 3 becomes 2 and the comparison fails.
            Assert.True(Vector3.Clamp(landing, min, max) == landing, $"{file}: the slide ends at {landing}, outside the end pole's volume {min}..{max}");
        }
    }

    /// <summary>
    /// Picks levels by searching their raw text for the quoted word, without building them, so a
    /// new level with a zipline is covered once LevelFiles lists it.
    /// </summary>
    public static TheoryData<string> LevelsWithZiplines()
    {
        var data = new TheoryData<string>();
        foreach (var f in LevelTestContent.LevelFiles)
        {
            if (File.ReadAllText(Path.Combine(LevelTestContent.ContentRoot, f)).Contains("\"zipline\"", StringComparison.Ordinal))
            {
                data.Add(f);
            }
        }
        return data;
    }
}

/// <summary>A zipline that only records which of its slide calls its poles made.</summary>
public sealed class RecordingZipline : Component, IZipline
{
    /// <summary>
    /// Keeps calls in order and with duplicates, so a slide started twice shows as two entries.
    /// </summary>
    [NotCopied] public List<string> Calls = [];

    public void StartSliding() => Calls.Add("start");

    public void EndSliding() => Calls.Add("end");
}
