using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Scene;

/// <summary>A component that writes every lifecycle step it receives to a shared journal.</summary>
public class Recorder : Component
{
    // a shared box, so copies of a template write to the same journal (lists are copied per instance)
    public Journal Journal = new();
    public string Label = "";

    protected internal override void OnCreate() => Journal.Add($"{Label}.create");
    protected internal override void OnEnable() => Journal.Add($"{Label}.enable");
    protected internal override void OnStart() => Journal.Add($"{Label}.start");
    protected internal override void OnPhysicsStep() => Journal.Add($"{Label}.physics");
    protected internal override void OnUpdate() => Journal.Add($"{Label}.update");
    protected internal override void OnLateUpdate() => Journal.Add($"{Label}.late");
    protected internal override void OnDisable() => Journal.Add($"{Label}.disable");
    protected internal override void OnDestroy() => Journal.Add($"{Label}.destroy");
}

public sealed class Journal
{
    public List<string>? Sink { get; set; }

    public void Add(string line) => Sink?.Add(line);
}

public static class RecorderExtensions
{
    /// <summary>Adds a recorder writing to <paramref name="journal"/>; on a live object its creation waits until the label is set.</summary>
    public static Recorder Record(this SceneObject o, List<string> journal, string label)
    {
        var box = new Journal { Sink = journal };
        Recorder r;
        using (o.Engine?.HoldCreation())
        {
            r = o.AddComponent<Recorder>();
            r.Journal = box;
            r.Label = label;
        }
        return r;
    }
}
