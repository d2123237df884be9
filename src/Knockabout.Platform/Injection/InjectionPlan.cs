/*
 * Turns a receiver's type into the ordered Construct calls that DiContainer.Inject makes on it. Of
 * builds a plan by reflection and caches it; Inject then resolves each step's Parameters and runs
 * its Invoker. A plan holds no receiver, so instances of a type share it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Knockabout.Platform.Injection;

/// <summary>
/// The <c>Construct</c> methods of one type, base type first, found once per type and cached.
/// </summary>
internal sealed class InjectionPlan
{
    private static readonly ConcurrentDictionary<Type, InjectionPlan> Cache = new();

    private InjectionPlan(Step[] steps)
    {
        Steps = steps;
    }

    public const string MethodName = "Construct";

    public Step[] Steps { get; }

    public bool IsEmpty => Steps.Length == 0;

    /// <summary>
    /// Racing threads may both run Build, but one plan is kept; a Build that throws caches nothing,
    /// so the next request throws again.
    /// </summary>
    public static InjectionPlan Of(Type type) => Cache.GetOrAdd(type, Build);

    private static InjectionPlan Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Add(t);
        }
        // The walk collects C, B, A for C : B : A; reversing gives A, B, C.
        chain.Reverse();
        var steps = new List<Step>();
        foreach (var t in chain)
        {
            MethodInfo? found = null;
            // DeclaredOnly stops an inherited Construct from being found again at each derived
            // level.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != MethodName)
                {
                    continue;
                }
                // An override is reached through its base declaration's virtual call; calling both
                // would run the override twice.
                if (m.GetBaseDefinition() != m)
                {
                    continue;
                }
                if (found != null)
                {
                    throw new InjectionException($"{t.Name} declares more than one {MethodName} method; injection needs exactly one per type");
                }
                if (m.IsGenericMethodDefinition)
                {
                    throw new InjectionException($"{t.Name}.{MethodName} is generic; injection cannot choose its type arguments");
                }
                found = m;
            }
            if (found != null)
            {
                // For an overridden Construct, parameter default values come from the base
                // declaration.
                steps.Add(new Step(found, found.GetParameters(), MethodInvoker.Create(found)));
            }
        }
        return new InjectionPlan([.. steps]);
    }

    public sealed record Step(MethodInfo Method, ParameterInfo[] Parameters, MethodInvoker Invoker);
}
