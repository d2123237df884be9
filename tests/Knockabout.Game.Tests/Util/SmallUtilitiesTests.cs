/*
 * Pins down three small helpers: the table of names with its random pick, the animation ids hashed
 * from strings, and the conversion of a layer mask to a layer index. The tests are independent and
 * share no state. Most compare against fixed values, so reordering the table, respelling an entry
 * or changing the hash makes them fail.
 */
using Knockabout.Platform.Mathematics;
using VortanUtils;

namespace Knockabout.Game.Tests.Util;

public class SmallUtilitiesTests
{
    [Fact]
    public void Names_HoldsTheTable_InItsOrderAndSpelling()
    {
        Assert.Equal(152, Names.names.Count);
        Assert.Equal(152, Names.names.Distinct().Count());
        Assert.Equal("Allison", Names.names[0]);
        Assert.Equal("William", Names.names[^1]);
        // The spelling without the r is part of the table, so correcting it would break this test.
        Assert.Contains("Gabielle", Names.names);
        Assert.DoesNotContain("Gabrielle", Names.names);
        var order = Names.names.ToList();
        Assert.Equal(order.IndexOf("Valerie") + 1, order.IndexOf("Yumi"));
        Assert.Equal(order.IndexOf("Youko") + 1, order.IndexOf("Wendy"));
    }

    [Fact]
    public void GetRandom_RepeatsWithTheSeed_AndReachesEveryName()
    {
        // Two sources with one seed are drawn in lockstep, so each pick must match its twin.
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var counts = new Dictionary<string, int>();
        const int draws = 152 * 200;
        for (var i = 0; i < draws; i++)
        {
            var name = Names.GetRandom(a);
            Assert.Equal(name, Names.GetRandom(b));
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(152, counts.Count);
        Assert.All(counts.Keys, n => Assert.Contains(n, Names.names));
        // 200 expected per name, standard deviation about 14
        Assert.InRange(counts.Values.Min(), 130, 200);
        Assert.InRange(counts.Values.Max(), 200, 270);
    }

    [Fact]
    public void AnimIds_AreStableHashesOfTheirNames()
    {
        // published 32-bit FNV-1a values
        Assert.Equal(unchecked((int)0x811C9DC5), AnimIds.Hash(""));
        Assert.Equal(unchecked((int)0xE40C292C), AnimIds.Hash("a"));
        Assert.Equal(unchecked((int)0xBF9CF968), AnimIds.Hash("foobar"));

        Assert.Equal(AnimIds.Hash("Show"), AnimIds.SHOW);
        Assert.Equal(AnimIds.Hash("Hide"), AnimIds.HIDE);
        Assert.Equal(AnimIds.Hash("Hit"), AnimIds.HIT);
        Assert.Equal(AnimIds.Hash("Trigger"), AnimIds.TRIGGER);
        Assert.Equal(AnimIds.Hash("JumpDown"), AnimIds.JUMP_DOWN);
        // Five distinct values show that no two of these ids collide.
        Assert.Equal(5, new[] { AnimIds.SHOW, AnimIds.HIDE, AnimIds.HIT, AnimIds.TRIGGER, AnimIds.JUMP_DOWN }.Distinct().Count());
        // The hash is case-sensitive.
        Assert.NotEqual(AnimIds.Hash("show"), AnimIds.SHOW);
    }

    /// <summary>
    /// 6 is binary 110, so its highest set bit is 2. Zero has no set bit and gives 31, the same
    /// answer as negative masks, whose sign bit is bit 31.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(256, 8)]
    [InlineData(6, 2)]
    [InlineData(1 << 30, 30)]
    [InlineData(int.MaxValue, 30)]
    [InlineData(0, 31)]
    [InlineData(-1, 31)]
    [InlineData(int.MinValue, 31)]
    public void ToLayer_GivesTheHighestSetBit_Or31(int mask, int layer)
    {
        Assert.Equal(layer, mask.ToLayer());
    }
}
