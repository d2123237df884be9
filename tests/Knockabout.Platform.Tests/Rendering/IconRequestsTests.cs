/*
 * Tests the per-engine registry that turns named icon requests into sprites. The first request for
 * a name creates its sprite and puts it in the pending list; Fulfil takes it off that list and
 * makes the sprite available. The test engine draws nothing, so the tests call Fulfil themselves
 * in place of a renderer. Invalid request values are refused when the request object is built,
 * before any registry is involved.
 */
using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.Rendering;

public class IconRequestsTests
{
    private static IconRequest Ask(string name, Mesh? mesh = null, int size = 64) =>
        new(name, mesh ?? Mesh.Box(), new Material(), size, Quaternion.Identity, Color.Clear);

    [Fact]
    public void Request_RegistersEachNameOnce_LaterAsksReturnTheFirstSprite()
    {
        using var t = new TestEngine();
        var requests = IconRequests.Of(t.Engine);
        var first = Ask("weapon/bat", Mesh.Box(), size: 96);

        var sprite = requests.Request(first);
        // Same name but a different mesh and size; both are ignored in favour of the first
        // request.
        var again = requests.Request(Ask("weapon/bat", Mesh.Sphere(), size: 32));
        var other = requests.Request(Ask("weapon/axe"));

        Assert.Same(sprite, again);
        Assert.NotSame(sprite, other);
        Assert.Same(requests, IconRequests.Of(t.Engine));
        Assert.Equal(2, requests.Count);
        // Pending keeps the order in which the names were first asked for.
        Assert.Equal(["weapon/bat", "weapon/axe"], requests.Pending.Select(r => r.SpriteName));
        // the first request stands: its mesh, its size
        Assert.Same(first, requests.GetRequest("weapon/bat"));
        Assert.Equal(new Vector2(96f), sprite.Size);
        Assert.Equal("weapon/bat", sprite.Path);
        Assert.Same(sprite, requests.Find("weapon/bat"));
        Assert.Null(requests.Find("weapon/sword"));
    }

    [Fact]
    public void Sprite_StaysUnavailableWithoutARenderer_AndBecomesAvailableWhenFulfilled()
    {
        using var t = new TestEngine();
        var requests = IconRequests.Of(t.Engine);
        var bat = requests.Request(Ask("weapon/bat"));
        var axe = requests.Request(Ask("weapon/axe"));

        // headless frames draw nothing, so nothing is fulfilled
        t.Frames(5);
        // IsRendered says that the sprite's picture comes from a request, not that it has been
        // drawn; IsAvailable tells the latter.
        Assert.True(bat.IsRendered);
        Assert.False(bat.IsAvailable);
        Assert.False(requests.IsAvailable("weapon/bat"));
        Assert.Equal(2, requests.Pending.Count);

        requests.Fulfil("weapon/bat");
        // Fulfilling a name twice is allowed and changes nothing further.
        requests.Fulfil("weapon/bat");

        Assert.True(bat.IsAvailable);
        Assert.True(requests.IsAvailable("weapon/bat"));
        Assert.False(axe.IsAvailable);
        Assert.Equal(["weapon/axe"], requests.Pending.Select(r => r.SpriteName));
        // a later ask of a fulfilled name neither queues it again nor hides it
        Assert.Same(bat, requests.Request(Ask("weapon/bat")));
        Assert.Single(requests.Pending);
        // An unknown name is simply not available, whereas fulfilling one is an error.
        Assert.False(requests.IsAvailable("weapon/never"));
        Assert.Throws<KeyNotFoundException>(() => requests.Fulfil("weapon/never"));
        // files and procedural sprites are always there
        Assert.True(new Sprite("ui/icons/coin.png").IsAvailable);
        // A sprite made directly is not tied to the request of the same name; only the one
        // returned by the registry is.
        Assert.False(new Sprite("weapon/bat").IsRendered);
        Assert.True(Sprite.Rounded.IsAvailable);
    }

    [Fact]
    public void Requests_AreKeptPerEngine()
    {
        using var a = new TestEngine();
        using var b = new TestEngine();
        var sprite = IconRequests.Of(a.Engine).Request(Ask("weapon/bat"));

        // The second engine needs its own request, because Fulfil throws for a name that its
        // registry has not seen.
        IconRequests.Of(b.Engine).Request(Ask("weapon/bat"));
        IconRequests.Of(b.Engine).Fulfil("weapon/bat");

        Assert.False(sprite.IsAvailable);
        Assert.Single(IconRequests.Of(a.Engine).Pending);
    }

    /// <summary>
    /// Each row spoils one value of an otherwise valid request: name, size, padding or turn. The
    /// sizes lie one step outside the permitted limits, and a turn with W = 0 is a zero-length
    /// quaternion, which describes no rotation.
    /// </summary>
    [Theory]
    [InlineData("", 64, 0.04f, 1f)]
    [InlineData(Sprite.RoundedName, 64, 0.04f, 1f)]
    [InlineData("weapon/bat", IconRequest.MinSize - 1, 0.04f, 1f)]
    [InlineData("weapon/bat", IconRequest.MaxSize + 1, 0.04f, 1f)]
    [InlineData("weapon/bat", 64, 0.45f, 1f)]
    [InlineData("weapon/bat", 64, -0.01f, 1f)]
    [InlineData("weapon/bat", 64, 0.04f, 0f)]
    public void Request_RefusesBadNamesSizesPaddingAndTurns(string name, int size, float padding, float turnW)
    {
        // Padding is set in the initializer, so its check runs after the constructor. ThrowsAny
        // also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new IconRequest(name, Mesh.Box(), new Material(), size, new Quaternion(0f, 0f, 0f, turnW), Color.Clear) { Padding = padding });
    }
}
