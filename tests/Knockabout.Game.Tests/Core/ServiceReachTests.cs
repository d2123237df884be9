using System.Reflection;
using System.Text.RegularExpressions;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Tests.Core;

/// <summary>
/// A component is given its services through <c>Construct</c>. Searching the scene for one, asking
/// a made-on-first-use accessor or a shared static name for it are other ways to reach the same
/// service, which tests and a second game cannot hand a component its own copy through.
/// </summary>
public class ServiceReachTests
{
    // components that read a service while the scene is built, before the scene is injected
    private static readonly Dictionary<string, string> BuiltBeforeInjection = new()
    {
        ["ShopScreen"] = "lays out one tile per catalogue weapon while the game scene is built",
    };

    private static string GameSourceRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Knockabout.sln")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Knockabout.Game");
    }

    [Fact]
    public void Components_ReachInjectedServices_ThroughConstructOnly()
    {
        var components = typeof(GameHost).Assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsGenericTypeDefinition)
            .ToList();
        // a service is whatever some component is given through Construct
        var services = components
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.Name == "Construct")
            .SelectMany(m => m.GetParameters())
            .Select(p => p.ParameterType.Name)
            .ToHashSet();
        Assert.Contains("GameSaveManager", services);

        var files = Directory.EnumerateFiles(GameSourceRoot(), "*.cs", SearchOption.AllDirectories)
            .GroupBy(Path.GetFileNameWithoutExtension)
            .ToDictionary(g => g.Key!, g => g.First());
        // a scene search, or the engine-wide "made on first use" accessor of a service
        var search = new Regex(@"FindObjects?OfType<(\w+)>|\b(\w+)\.Of\((?:[Ee]ngine|_engine)\)");
        // a shared static name (AnalyticsSdk.Current ...) whose type is one of those services
        var staticName = new Regex(@"\b(\w+)\.(Current|instance|Instance)\b");
        var typesByName = typeof(GameHost).Assembly.GetTypes().GroupBy(t => t.Name).ToDictionary(g => g.Key, g => g.First());
        var found = new List<string>();
        foreach (var type in components)
        {
            if (BuiltBeforeInjection.ContainsKey(type.Name) || !files.TryGetValue(type.Name, out var file))
            {
                continue;
            }
            foreach (Match m in search.Matches(File.ReadAllText(file)))
            {
                var service = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (services.Contains(service))
                {
                    found.Add($"{type.Name} looks {service} up ({m.Value})");
                }
            }
            foreach (Match m in staticName.Matches(File.ReadAllText(file)))
            {
                var property = typesByName.GetValueOrDefault(m.Groups[1].Value)?.GetProperty(m.Groups[2].Value, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static);
                if (property != null && services.Contains(property.PropertyType.Name))
                {
                    found.Add($"{type.Name} looks {property.PropertyType.Name} up ({m.Value})");
                }
            }
        }
        Assert.Empty(found);
    }
}
