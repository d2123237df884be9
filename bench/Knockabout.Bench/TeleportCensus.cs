using System.Collections;
using System.Reflection;
using Knockabout.Platform;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Bench;

/// <summary>
/// Counts, right before each physics step, the bodies whose transform game code moved since the
/// last step (the physics world teleports those into the library, which re-inserts their broad-
/// phase entries), by the name of their object. A diagnostic for the comparison with raw Jitter2.
/// </summary>
internal sealed class TeleportCensus(Engine engine)
{
    private const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly FieldInfo Moving = typeof(PhysicsWorld).GetField("_moving", Any)!;
    private static readonly Type BodyType = typeof(PhysicsWorld).Assembly.GetType("Knockabout.Platform.Physics.PhysicsBody")!;
    private static readonly PropertyInfo TransformOf = BodyType.GetProperty("Transform", Any)!;
    private static readonly FieldInfo VersionOf = BodyType.GetField("Version", Any)!;
    private readonly Dictionary<string, int> _counts = [];

    public long Steps { get; private set; }

    public void BeforeStep()
    {
        Steps++;
        foreach (var b in (IList)Moving.GetValue(engine.Physics)!)
        {
            var t = (Transform)TransformOf.GetValue(b)!;
            if (t.Version != (int)VersionOf.GetValue(b)!)
            {
                var name = t.SceneObject.Name;
                _counts[name] = _counts.GetValueOrDefault(name) + 1;
            }
        }
    }

    public IEnumerable<(string name, double perStep)> Top(int n) =>
        _counts.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, (double)p.Value / Math.Max(1, Steps)));
}
