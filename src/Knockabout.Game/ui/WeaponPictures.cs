using System.Numerics;
using Knockabout.Game.Player;
using Knockabout.Game.Shop;
using Knockabout.Platform;
using Knockabout.Platform.Assets;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// The shop's weapon pictures drawn by the renderer from the very models the player holds: one
/// <see cref="IconRequest"/> per catalogue weapon, named <see cref="Name"/>, made of the
/// weapon's right-hand mesh and <see cref="WeaponModels.Material"/>, turned by
/// <see cref="View"/>, on a transparent background. <see cref="WeaponIcon"/> shows them.
/// </summary>
public static class WeaponPictures
{
    /// <summary>Pixels per side of a weapon's picture: sharp on a full-resolution tile, mipmapped below.</summary>
    public const int Pixels = 192;

    /// <summary>What the pictures' names start with; the catalogue key follows.</summary>
    public const string Prefix = "weapon/";

    /// <summary>
    /// How a model is turned for its picture: spun a little about its own length so the flat face
    /// shows its thickness, tipped back a little so heads show their tops, then laid diagonally
    /// with the tip at the upper right (the model runs up +y; heads that stick out point to +x).
    /// </summary>
    public static readonly Quaternion View = Quaternion.CreateFromRotationMatrix(
        Matrix4x4.CreateRotationY(28f * MathX.Deg2Rad) * Matrix4x4.CreateRotationX(-18f * MathX.Deg2Rad) * Matrix4x4.CreateRotationZ(-45f * MathX.Deg2Rad));

    /// <summary>The name of weapon <paramref name="key"/>'s picture ("weapon/bat").</summary>
    public static string Name(string key) => Prefix + key;

    /// <summary>
    /// Asks the renderer of <paramref name="engine"/> for the picture of every catalogue weapon
    /// (<see cref="ShopService"/>) from its model in <see cref="WeaponSettings.Path"/>, so the
    /// pictures are there by the time the shop opens. A weapon without a model keeps its figure;
    /// an unreadable weapons file is logged. Asking again asks for nothing new.
    /// </summary>
    public static void RequestAll(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var weapons = engine.FindObjectOfType<ShopService>(includeInactive: true)?.Weapons;
        if (weapons == null || weapons.Count == 0)
        {
            return;
        }
        var requests = IconRequests.Of(engine);
        if (weapons.TrueForAll(w => requests.IsRequested(Name(w.Key))))
        {
            return;
        }
        WeaponSettings settings;
        try
        {
            settings = WeaponSettings.Load(engine.Assets.ContentRoot);
        }
        catch (AssetLoadException e)
        {
            engine.Log.Error($"WeaponPictures: the shop shows its weapon figures: {e.Message}");
            return;
        }
        RequestAll(engine, settings, weapons.Select(w => w.Key));
    }

    /// <summary>As <see cref="RequestAll(Engine)"/> for the weapons <paramref name="keys"/> of the read <paramref name="settings"/>; keys without a model are left out.</summary>
    public static void RequestAll(Engine engine, WeaponSettings settings, IEnumerable<string> keys)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(keys);
        var requests = IconRequests.Of(engine);
        foreach (var key in keys)
        {
            if (settings.Models.TryGetValue(key, out var model))
            {
                requests.Request(new IconRequest(Name(key), model.RightMesh, WeaponModels.Material, Pixels, View, Color.Clear));
            }
        }
    }

    // the picture of one weapon, asking for the whole catalogue's when it was not asked for yet
    internal static Sprite? FindOrRequest(Engine engine, string key)
    {
        var requests = IconRequests.Of(engine);
        if (requests.Find(Name(key)) is { } known)
        {
            return known;
        }
        RequestAll(engine);
        return requests.Find(Name(key));
    }
}
