using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Physics;

/// <summary>Small scene builders for the physics tests; frames of 0.02 s are one physics step each.</summary>
internal static class PhysicsKit
{
    public const float Step = 0.02f;

    /// <summary>A static ground box whose top face is at y = <paramref name="top"/>.</summary>
    public static SceneObject Ground(Engine engine, float top = 0f, int layer = 0)
    {
        var g = engine.CreateObject("ground");
        g.Layer = layer;
        g.Transform.Position = new Vector3(0f, top - 0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        return g;
    }

    public static RigidBody Box(Engine engine, string name, Vector3 position, Vector3 size, float mass = 1f, Transform? parent = null)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = position;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        o.AddComponent<BoxCollider>().Size = size;
        return rb;
    }

    public static SceneObject StaticBox(Engine engine, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var o = engine.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>Runs n frames of exactly one physics step.</summary>
    public static void Steps(this TestEngine t, int n) => t.Frames(n, Step);
}

/// <summary>Records the contact reports its object hears.</summary>
public sealed class ContactLog : Component, IContactListener
{
    [NotCopied] public List<ContactReport> Reports = [];

    public void OnContactBegin(in ContactReport contact) => Reports.Add(contact);
}

/// <summary>Records trigger enters and exits as "enter:name" / "exit:name".</summary>
public sealed class TriggerLog : Component, ITriggerListener
{
    [NotCopied] public List<string> Events = [];

    public void OnTriggerEnter(Collider other) => Events.Add("enter:" + other.Name);

    public void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
}
