using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Injection;

/// <summary>Shared list the probes write their steps into, so a test can read the order.</summary>
public sealed class Recorder
{
    public List<string> Steps { get; } = [];

    public void Add(string step) => Steps.Add(step);
}

/// <summary>A service with no Construct of its own.</summary>
public sealed class Service
{
}

/// <summary>Records its Construct and its OnCreate. The public field is copied by instantiation.</summary>
public class Probe : Component
{
    public Recorder? recorder;

    public int ConstructCount { get; private set; }

    public Recorder? Injected { get; private set; }

    protected void Construct(Recorder r)
    {
        ConstructCount++;
        Injected = r;
        r.Add("construct " + Name);
    }

    protected internal override void OnCreate() => recorder?.Add("create " + Name);
}

public sealed class ProbeA : Probe
{
}

public sealed class ProbeB : Probe
{
}

/// <summary>Has a Construct of its own besides the base one; the base must run first.</summary>
public sealed class ProbeC : Probe
{
    public ProbeA? A { get; private set; }

    private void Construct(ProbeA a)
    {
        A = a;
        Injected!.Add("construct-derived " + Name);
    }
}

public sealed class NeedsService : Component
{
    public Service? Service { get; private set; }

    public Recorder? Recorder { get; private set; }

    internal void Construct(Service service, Recorder recorder)
    {
        Service = service;
        Recorder = recorder;
    }
}

public sealed class CycleA : Component
{
    public CycleB? B { get; private set; }

    private void Construct(CycleB b) => B = b;
}

public sealed class CycleB : Component
{
    public CycleA? A { get; private set; }

    private void Construct(CycleA a) => A = a;
}

public class VirtualBase : Component
{
    public int Calls { get; protected set; }

    protected virtual void Construct(Recorder r) => Calls++;
}

public sealed class VirtualDerived : VirtualBase
{
    protected override void Construct(Recorder r)
    {
        base.Construct(r);
        Calls += 10;
    }
}

public interface IScoreBoard
{
}

public sealed class ScoreBoard : Component, IScoreBoard
{
}

public sealed class WantsScoreBoard : Component
{
    public IScoreBoard? Board { get; private set; }

    private void Construct(IScoreBoard board) => Board = board;
}
