using Knockabout.Platform.Assets;
using Knockabout.Platform.Rendering;

namespace Knockabout.Game.Core;

/// <summary>
/// One environment of the rotation: the scenery template placed around a level, the sky and
/// the two textures that repaint a level's buildings and nature pieces. Read from
/// <c>content/environments/&lt;name&gt;.json</c>, the same file whose template
/// <see cref="environmentTemplate"/> names (see the level's <c>EnvironmentTemplateBuilder</c> for the format).
/// </summary>
/// <remarks>
/// <see cref="SkyBox"/> replaces the scene's sky when the environment is loaded:
/// <c>SkyBox?.ApplyToScene(engine)</c> writes its values into the scene's active
/// <see cref="SceneSky"/> (making one when the scene has none). An environment shares its data
/// with every level that uses it; treat it as read-only.
/// </remarks>
public sealed class EnvironmentData
{
    /// <summary>The folder of the environment files, under the content root.</summary>
    public const string Folder = "environments";

    /// <summary>The environment template: the scenery placed around a level (the file itself, built by the "environment" builder).</summary>
    public AssetReference environmentTemplate;

    /// <summary>The sky; when set, it replaces the scene's sky when the environment is loaded.</summary>
    public EnvironmentSky? SkyBox;

    /// <summary>Main texture for the buildings of a level, or null to leave them as authored.</summary>
    public Texture? MainTexture;

    /// <summary>Main texture for the nature pieces (islands) of a level, or null to leave them as authored.</summary>
    public Texture? NatureTexture;

    /// <summary>The environment's name; its template's root object carries the same name.</summary>
    public string Name = "";

    // Reads an environment file. It builds the file's scenery as well, so that broken scenery fails
    // as data too; building scenery is the level's business, so the level's builder sets this when
    // the game's assembly loads. Code, not state: the same for every game in the process.
    internal static Func<AssetReference, string, EnvironmentData>? Reader;

    /// <summary>The file of the environment called <paramref name="name"/>: "environments/&lt;name&gt;.json".</summary>
    public static AssetReference ReferenceOf(string name) => new($"{Folder}/{name}.json");

    /// <summary>Reads the environment called <paramref name="name"/> now.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed; the message names the file and the field.</exception>
    public static EnvironmentData Load(AssetLoader assets, string name) => Load(assets, ReferenceOf(name));

    /// <summary>Reads the environment file <paramref name="file"/> now.</summary>
    /// <exception cref="AssetLoadException">The file is missing or malformed; the message names the file and the field.</exception>
    public static EnvironmentData Load(AssetLoader assets, AssetReference file)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return Read(file, assets.LoadText(file));
    }

    /// <summary>Reads the environment called <paramref name="name"/> on a worker thread; the handle fails with the file and field of a fault.</summary>
    public static AssetLoadHandle<EnvironmentData> LoadAsync(AssetLoader assets, string name)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var file = ReferenceOf(name);
        return assets.LoadAsync(file, (path, _) => Read(file, File.ReadAllText(path)));
    }

    private static EnvironmentData Read(AssetReference file, string text) =>
        (Reader ?? throw new InvalidOperationException("No reader of environment files is set"))(file, text);

    /// <inheritdoc />
    public override string ToString() => $"Environment '{Name}'";
}
