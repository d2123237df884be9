using Knockabout.Platform.Assets;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.Shop;

/// <summary>
/// The project-wide weapon catalogue: entry i has <see cref="WeaponData.ID"/> i, weapon 0 is the
/// free starting weapon, and the progress record keeps one weapon entry per catalogue entry in the
/// same order. The catalogue is template data (read from "weapons/catalogue.json" when the
/// template is built), so it is there before any service is created and the progress store can
/// size its weapon list from it.
/// </summary>
public sealed class ShopService : Component
{
    /// <summary>The content file of the catalogue.</summary>
    public const string CataloguePath = "weapons/catalogue.json";

    /// <summary>The catalogue, in identifier order.</summary>
    public List<WeaponData> Weapons = [];

    /// <summary>
    /// A template holding a <see cref="ShopService"/> with the catalogue of <paramref name="catalogueFile"/>.
    /// A catalogue that cannot be read is logged (naming the file and field) and replaced by one free weapon.
    /// </summary>
    public static SceneObject CreateTemplate(AssetLoader assets, Log log, string catalogueFile = CataloguePath)
    {
        var template = SceneObject.CreateTemplate(nameof(ShopService));
        var service = template.AddComponent<ShopService>();
        try
        {
            service.Weapons = LoadCatalogue(assets, catalogueFile);
        }
        catch (Exception e) when (e is AssetLoadException or ArgumentException)
        {
            log.Error($"The weapon catalogue could not be loaded: {e.Message}");
            service.Weapons = [new WeaponData { ID = 0, Key = "bat", Name = "Bat", Price = 0 }];
        }
        return template;
    }

    /// <summary>Reads a catalogue file: a list "weapons" of entries with "key", "name", "price" and an optional "icon" (a content path).</summary>
    /// <exception cref="AssetLoadException">The file is missing, not valid JSON, or an entry is malformed; the message names the file and the field.</exception>
    public static List<WeaponData> LoadCatalogue(AssetLoader assets, string catalogueFile = CataloguePath)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var file = new AssetReference(catalogueFile);
        return ContentReader.Read(file.Id, assets.LoadText(file), ReadCatalogue);
    }

    private static List<WeaponData> ReadCatalogue(ContentReader r)
    {
        var entries = r.Has("weapons") ? r.Objects("weapons", 0, int.MaxValue) : [];
        if (entries.Count == 0)
        {
            throw r.Error("weapons", "the catalogue needs at least one weapon");
        }
        var list = new List<WeaponData>(entries.Count);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            var key = e.Text("key", "");
            if (string.IsNullOrWhiteSpace(key) || !keys.Add(key))
            {
                throw e.Error("key", $"missing or used twice ('{key}')");
            }
            var price = e.Double("price", 0);
            if (price < 0)
            {
                throw e.Error("price", $"{price} is not a price");
            }
            var name = e.Text("name", "");
            var icon = e.Text("icon", "");
            list.Add(new WeaponData
            {
                ID = i,
                Key = key,
                Name = string.IsNullOrWhiteSpace(name) ? key : name,
                Price = price,
                Icon = string.IsNullOrWhiteSpace(icon) ? null : new Sprite(icon),
            });
        }
        return list;
    }

    /// <summary>Whether <paramref name="weaponID"/> names an entry of the catalogue.</summary>
    public bool Contains(int weaponID) => weaponID >= 0 && weaponID < Weapons.Count;

    /// <summary>Logs an empty catalogue, which leaves the player without a weapon.</summary>
    protected override void OnCreate()
    {
        if (Weapons.Count == 0)
        {
            Engine.Log.Error("The weapon catalogue is empty");
        }
    }
}
