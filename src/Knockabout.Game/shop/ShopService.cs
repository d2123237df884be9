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
        var file = assets.LoadJson<CatalogueFile>(new AssetReference(catalogueFile));
        if (file.Weapons == null || file.Weapons.Count == 0)
        {
            throw new AssetLoadException(catalogueFile, "weapons", "the catalogue needs at least one weapon");
        }
        var list = new List<WeaponData>(file.Weapons.Count);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < file.Weapons.Count; i++)
        {
            var e = file.Weapons[i] ?? throw new AssetLoadException(catalogueFile, $"weapons[{i}]", "empty entry");
            if (string.IsNullOrWhiteSpace(e.Key) || !keys.Add(e.Key))
            {
                throw new AssetLoadException(catalogueFile, $"weapons[{i}].key", $"missing or used twice ('{e.Key}')");
            }
            if (!double.IsFinite(e.Price) || e.Price < 0)
            {
                throw new AssetLoadException(catalogueFile, $"weapons[{i}].price", $"{e.Price} is not a price");
            }
            list.Add(new WeaponData
            {
                ID = i,
                Key = e.Key,
                Name = string.IsNullOrWhiteSpace(e.Name) ? e.Key : e.Name,
                Price = e.Price,
                Icon = string.IsNullOrWhiteSpace(e.Icon) ? null : new Sprite(e.Icon),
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

    // The shape of weapons/catalogue.json.
    private sealed class CatalogueFile
    {
        public List<CatalogueEntry?>? Weapons { get; set; }
    }

    private sealed class CatalogueEntry
    {
        public string? Key { get; set; }
        public string? Name { get; set; }
        public double Price { get; set; }
        public string? Icon { get; set; }
    }
}
