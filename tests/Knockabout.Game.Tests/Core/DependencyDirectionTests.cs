/*
 * Reads the game's sources as text and reports each reference that the layer table does not allow.
 * Check finds a file's namespace, gets its layer from Owner, then takes the names out of each line
 * with CodeOf and the regexes and looks their layers up in MayUse. Namespaces and MayUse belong
 * together: a layer named in the first needs a key in the second, or the lookup in Check throws.
 * One test runs this over the real source tree, the others feed Check a line or two so that the
 * rules themselves are tested.
 */
using System.Text.RegularExpressions;

namespace Knockabout.Game.Tests.Core;

/// <summary>
/// The game's folders depend on each other in one direction: data below behaviour. The table is
/// the one in the README's Layout; every <c>using</c> and every fully-qualified name in the game's
/// sources must point down it (or to a peer of the same row).
/// </summary>
public partial class DependencyDirectionTests
{
    // Each namespace belongs to one folder; the bus namespace is core's bottom row of its own.
    private static readonly (string Namespace, string Folder, string Layer)[] Namespaces =
    [
        ("Vortan", "core", "bus"),
        ("VortanUtils", "util", "util"),
        ("Knockabout.Game.Shop", "shop", "shop"),
        ("Knockabout.Game.Persistence", "persistence", "persistence"),
        ("VortanSerialization", "persistence", "persistence"),
        ("Knockabout.Game.Ads", "ads", "ads"),
        ("Knockabout.Game.Audio", "audio", "audio"),
        ("Knockabout.Game.Core", "core", "core"),
        ("Knockabout.Game.Player", "player", "player"),
        ("Gameplay.ActiveRagdoll", "player", "player"),
        ("Knockabout.Game.Enemies", "enemies", "enemies"),
        ("Knockabout.Game.Level", "level", "level"),
        ("Gameplay.Level", "level", "level"),
        ("Knockabout.Game.UI", "ui", "ui"),
        ("Knockabout.Game.Core.Startup", "core/Startup", "startup"),
        ("Knockabout.Game.Bot", "bot", "bot"),
    ];

    /// <summary>
    /// Data and Fight must stay above MayUse. Static fields are initialised in textual order, and
    /// the spreads in the table would meet null if these came later.
    /// </summary>
    private static readonly string[] Data = ["bus", "util", "shop", "persistence"];
    // the game flow (core) sits below the fight, whose three folders use each other; the screens
    // and the sound sit above them
    private static readonly string[] Fight = ["player", "enemies", "level"];

    // What each row may use besides itself.
    private static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["bus"] = [],
        ["util"] = ["bus"],
        ["shop"] = ["bus", "util"],
        ["persistence"] = ["bus", "util", "shop"],
        ["ads"] = Data,
        ["core"] = [.. Data, "ads"],
        ["player"] = [.. Data, "ads", "core", .. Fight],
        ["enemies"] = [.. Data, "ads", "core", .. Fight],
        ["level"] = [.. Data, "ads", "core", .. Fight],
        ["audio"] = [.. Data, "core"],
        ["ui"] = [.. Data, "ads", "core", .. Fight],
        ["startup"] = [.. Data, "ads", "core", .. Fight, "audio", "ui"],
        ["bot"] = [.. Data, "ads", "core", .. Fight, "audio", "ui", "startup"],
    };

    [Fact]
    public void GameSources_PointDownTheLayerTable_InEveryUsingAndQualifiedName()
    {
        // The folders directly under this root are the first path segments that FolderOf compares
        // with the table. Sources lying in the root itself are not scanned, and bin and obj are
        // skipped at this level.
        var root = Path.Combine(RepoRoot(), "src", "Knockabout.Game");
        var files = Directory.GetDirectories(root)
            .Where(d => Path.GetFileName(d) is not ("bin" or "obj"))
            .SelectMany(d => Directory.GetFiles(d, "*.cs", SearchOption.AllDirectories))
            .ToList();
        // A wrong root or filter would leave nothing to check and the test would pass for no
        // reason. The lower bound on the number of files rules that out.
        Assert.True(files.Count > 200, $"only {files.Count} sources under {root}");

        // Paths are made relative to the root so that they begin with the folder, as in ui/X.cs.
        var wrong = files.SelectMany(f => Check(Path.GetRelativePath(root, f), File.ReadAllLines(f))).ToList();

        Assert.True(wrong.Count == 0, "dependencies pointing the wrong way:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// Each case is a file's path, one line of code and whether it must be reported. For example,
    /// persistence may use shop but not audio. The last three cases hold a forbidden name in a
    /// comment, a doc comment and a string, where it is no dependency.
    /// </summary>
    [Theory]
    [InlineData("persistence/X.cs", "using Knockabout.Game.Audio;", true)]
    [InlineData("persistence/X.cs", "using static Knockabout.Game.UI.ScreenKit;", true)]
    [InlineData("persistence/X.cs", "using Icons = Knockabout.Game.UI.WeaponIcon;", true)]
    [InlineData("shop/X.cs", "        var x = Knockabout.Game.Ads.AdManager.instance;", true)]
    [InlineData("util/X.cs", "    Gameplay.ActiveRagdoll.Balance? b;", true)]
    [InlineData("persistence/X.cs", "using Knockabout.Game.Shop;", false)]
    [InlineData("persistence/X.cs", "using Vortan;", false)]
    [InlineData("ui/X.cs", "using Knockabout.Game.Persistence.Variables;", false)]
    [InlineData("player/X.cs", "using Knockabout.Game.UI;", true)]
    [InlineData("level/X.cs", "        var f = default(Knockabout.Game.UI.UIFacade);", true)]
    [InlineData("core/X.cs", "using Knockabout.Game.Core.Startup;", true)]
    [InlineData("core/X.cs", "using Knockabout.Game.Player;", true)]
    [InlineData("core/X.cs", "        var l = default(Gameplay.Level.LevelFacade);", true)]
    [InlineData("level/X.cs", "using Knockabout.Game.Core;", false)]
    [InlineData("ui/X.cs", "using Knockabout.Game.Core.Startup;", true)]
    [InlineData("ui/X.cs", "using Knockabout.Game.Enemies;", false)]
    [InlineData("ads/X.cs", "using Knockabout.Game.Core;", true)]
    [InlineData("level/X.cs", "using Knockabout.Game.Audio;", true)]
    [InlineData("audio/X.cs", "using Knockabout.Game.Core;", false)]
    [InlineData("enemies/X.cs", "using Knockabout.Game.Level;", false)]
    [InlineData("core/Startup/X.cs", "using Knockabout.Game.UI;", false)]
    [InlineData("shop/X.cs", "    // see Knockabout.Game.UI.ShopScreen", false)]
    [InlineData("shop/X.cs", "    /// <see cref=\"Knockabout.Game.UI.ShopScreen\"/>", false)]
    [InlineData("shop/X.cs", "    var s = \"Knockabout.Game.UI.ShopScreen\";", false)]
    public void Check_FlagsAReferenceUpTheTable_AndNothingElse(string file, string line, bool flagged)
    {
        var folder = FolderOf(file);
        // The folder core has two rows, Vortan on the bus layer and Knockabout.Game.Core on its
        // own. Leaving out the bus makes the core cases run under core's rules.
        var ns = Namespaces.First(n => n.Folder == folder && n.Layer != "bus").Namespace;
        // Check needs a namespace line to know the layer, so one is added: after a using and
        // before other code, as C# orders them.
        var lines = line.StartsWith("using", StringComparison.Ordinal) ? new[] { line, $"namespace {ns};" } : new[] { $"namespace {ns};", line };

        var wrong = Check(file, lines).ToList();

        Assert.Equal(flagged, wrong.Count == 1);
        if (flagged)
        {
            Assert.StartsWith(file + ":", wrong[0]);
        }
    }

    [Fact]
    public void Check_FlagsAFileWhoseNamespaceBelongsToAnotherFolder()
    {
        // The wrong namespace is the only problem reported, because Check stops there. The line
        // number in the message counts from 1.
        var wrong = Check("shop/X.cs", ["namespace Knockabout.Game.UI;"]).ToList();

        Assert.Equal(["shop/X.cs:1: namespace Knockabout.Game.UI belongs in ui/"], wrong);
    }

    /// <summary>
    /// Works in two passes: the first finds the layer from the namespace line, the second judges
    /// the names on every line, including usings above the namespace. As an iterator it does
    /// nothing until it is enumerated, hence the ToList calls.
    /// </summary>
    private static IEnumerable<string> Check(string relativePath, string[] lines)
    {
        var folder = FolderOf(relativePath);
        string? layer = null;
        for (var i = 0; i < lines.Length; i++)
        {
            var own = NamespaceLine().Match(lines[i]);
            if (own.Success)
            {
                // The namespace must be in the table and belong to the very folder the file sits
                // in. If not, there is no dependable layer to judge the rest by, so this is the
                // file's only report.
                var entry = Owner(own.Groups[1].Value);
                if (entry == null || entry.Value.Folder != folder)
                {
                    yield return $"{relativePath}:{i + 1}: namespace {own.Groups[1].Value} belongs in {(entry == null ? "no folder of the table" : entry.Value.Folder + "/")}";
                    yield break;
                }
                layer = entry.Value.Layer;
                break;
            }
        }
        // A file without a namespace line has no layer, and nothing in it is judged.
        if (layer == null)
        {
            yield break;
        }

        for (var i = 0; i < lines.Length; i++)
        {
            var code = CodeOf(lines[i]);
            var using_ = UsingLine().Match(code);
            // A using directive gives its one name whole, so a bare Vortan counts there. Other
            // lines may hold several names, and QualifiedName finds those.
            var names = using_.Success
                ? [using_.Groups[1].Value]
                : QualifiedName().Matches(code).Select(m => m.Groups[1].Value);
            foreach (var name in names)
            {
                var target = Owner(name);
                // Allowed are names outside the table, such as System, names of the same layer,
                // and layers listed for this one. In core, Knockabout.Game.Core.Startup is owned
                // by its longer entry, so its layer is startup, which core's list lacks, and it is
                // reported.
                if (target == null || target.Value.Layer == layer || MayUse[layer].Contains(target.Value.Layer))
                {
                    continue;
                }
                yield return $"{relativePath}:{i + 1}: {layer} may not use {target.Value.Layer} ({name})";
            }
        }
    }

    // The table's folder a source sits in: the deepest one its path starts with (core/Startup
    // is a row of its own inside core/).
    private static string FolderOf(string relativePath)
    {
        // Windows separators are turned round to match the table. core/Startup/X.cs starts with
        // both core/ and core/Startup/, and the longer one wins. A path that fits no row gives its
        // first segment.
        var path = relativePath.Replace('\\', '/');
        return Namespaces.Select(n => n.Folder)
            .Where(f => path.StartsWith(f + "/", StringComparison.Ordinal))
            .OrderByDescending(f => f.Length)
            .FirstOrDefault() ?? path.Split('/')[0];
    }

    // Longest namespace of the table that name is or starts with.
    private static (string Namespace, string Folder, string Layer)? Owner(string name) =>
        Namespaces.Where(n => name == n.Namespace || name.StartsWith(n.Namespace + ".", StringComparison.Ordinal))
            .OrderByDescending(n => n.Namespace.Length)
            .Select(n => ((string, string, string)?)n)
            .FirstOrDefault();

    // The line without its comment and string literals (good enough for our sources: no
    // multi-line strings or block comments hold namespace names).
    private static string CodeOf(string line)
    {
        // Strings go first, so that a // inside one does not cut off the code after it. A doc
        // comment's /// is cut at its first two slashes.
        var noStrings = StringLiteral().Replace(line, "\"\"");
        var comment = noStrings.IndexOf("//", StringComparison.Ordinal);
        return comment < 0 ? noStrings : noStrings[..comment];
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder until the solution file is found. Above the drive's
        // root the parent is null, which ends the loop and leads to the exception.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Knockabout.sln")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException($"no Knockabout.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Needs no semicolon or brace after the name, so file-scoped and block namespaces both match.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)")]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// Captures the name after an optional global, static or alias, so "using Icons = A.B;" gives
    /// A.B. The name must be followed by a semicolon, so "using var x = ..." does not match and is
    /// searched as ordinary code.
    /// </summary>
    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;")]
    private static partial Regex UsingLine();

    // A qualified name into one of the game's namespaces. A bare "Vortan." is left out: it is also
    // the name of a class in ads.
    [GeneratedRegex(@"(?<![\w.])((?:Knockabout\.Game|VortanUtils|VortanSerialization|Gameplay)(?:\.\w+)+)")]
    private static partial Regex QualifiedName();

    /// <summary>
    /// A backslash takes the next character with it, so an escaped quote does not end the literal.
    /// </summary>
    [GeneratedRegex(@"@?""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringLiteral();
}
