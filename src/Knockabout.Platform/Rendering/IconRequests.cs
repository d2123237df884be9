using Knockabout.Platform.UI;

namespace Knockabout.Platform.Rendering;

/// <summary>
/// The pictures an engine's game asked the renderer to draw off-screen (<see cref="IconRequest"/>):
/// a shop's weapon pictures made from the very models the player holds, say. The game registers
/// a request and gets the sprite of its name at once; an <see cref="Image"/> may show that sprite
/// right away, but it draws nothing until the renderer has made the picture and called
/// <see cref="Fulfil"/>. Without a renderer (headless runs, tests) a request stays pending
/// forever, so a game keeps a fallback look while <see cref="Sprite.IsAvailable"/> is false.
/// </summary>
/// <remarks>
/// A name is registered once: a later request of the same name returns the first one's sprite
/// and changes nothing. Pictures are made at most once; they outlive scene loads, like the
/// engine itself. The renderer reads <see cref="Pending"/> each frame, so requests made at any
/// time are drawn within a frame or two of being made. Main thread only.
/// </remarks>
public sealed class IconRequests : IEngineSystem
{
    private readonly Dictionary<string, (IconRequest Request, Sprite Sprite, Slot Slot)> _byName = new(StringComparer.Ordinal);
    private readonly List<IconRequest> _pending = [];

    private IconRequests()
    {
    }

    /// <summary>Requests not fulfilled yet, in the order they were made (the renderer's work list).</summary>
    public IReadOnlyList<IconRequest> Pending => _pending;

    /// <summary>Number of names registered, fulfilled or not.</summary>
    public int Count => _byName.Count;

    /// <summary>The icon requests of an engine (made on first use).</summary>
    public static IconRequests Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var requests = engine.GetSystem<IconRequests>();
        if (requests == null)
        {
            requests = new IconRequests();
            engine.AddSystem(requests);
        }
        return requests;
    }

    /// <summary>
    /// Registers <paramref name="request"/> unless its name is registered already, and returns
    /// the sprite of the name: <see cref="Sprite.IsRendered"/>, sized <see cref="IconRequest.Size"/>
    /// square, and not <see cref="Sprite.IsAvailable"/> until the renderer has drawn it.
    /// </summary>
    public Sprite Request(IconRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_byName.TryGetValue(request.SpriteName, out var known))
        {
            return known.Sprite;
        }
        var slot = new Slot();
        var sprite = new Sprite(request.SpriteName, slot) { Size = new(request.Size, request.Size) };
        _byName[request.SpriteName] = (request, sprite, slot);
        _pending.Add(request);
        return sprite;
    }

    /// <summary>Whether a request named <paramref name="spriteName"/> was made.</summary>
    public bool IsRequested(string spriteName) => _byName.ContainsKey(spriteName);

    /// <summary>The sprite of a requested name, or null when nothing was requested by it.</summary>
    public Sprite? Find(string spriteName) => _byName.TryGetValue(spriteName, out var e) ? e.Sprite : null;

    /// <summary>The request registered under a name, or null.</summary>
    public IconRequest? GetRequest(string spriteName) => _byName.TryGetValue(spriteName, out var e) ? e.Request : null;

    /// <summary>Whether the picture of <paramref name="spriteName"/> has been drawn (false for names never requested).</summary>
    public bool IsAvailable(string spriteName) => _byName.TryGetValue(spriteName, out var e) && e.Slot.Fulfilled;

    /// <summary>
    /// The renderer's report that it drew the picture of <paramref name="spriteName"/> and will
    /// draw its sprite from now on: the sprite becomes available and leaves <see cref="Pending"/>.
    /// A second report changes nothing.
    /// </summary>
    /// <exception cref="KeyNotFoundException">Nothing was requested under the name.</exception>
    public void Fulfil(string spriteName)
    {
        if (!_byName.TryGetValue(spriteName, out var e))
        {
            throw new KeyNotFoundException($"no icon was requested as '{spriteName}'");
        }
        if (e.Slot.Fulfilled)
        {
            return;
        }
        e.Slot.Fulfilled = true;
        _pending.Remove(e.Request);
    }

    // What a rendered sprite asks for its availability; shared with the sprite only.
    internal sealed class Slot
    {
        public bool Fulfilled;
    }
}
