/*
 * Checks what a live copy made from a template takes over and what it leaves behind. Holder offers
 * one field for each case: references into and out of the template, a value, a list, an array and
 * private fields. The first test fills them on the template, instantiates it and compares copy and
 * template field by field. The second checks the world pose and parent given to a copy.
 */
using System.Numerics;
using Knockabout.Platform.Scene;

namespace Knockabout.Platform.Tests.Scene;

public class TemplateTests
{
    /// <summary>
    /// Public fields are copied. Of the two private ones, only the field marked TemplateField is,
    /// so State starts over in a copy while Note is kept.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? Inside;
        public SceneObject? Outside;
        public Holder? Sibling;
        public float Speed = 1f;
        public List<Transform> Points = [];
        public int[] Numbers = [];
        private int _state;
        [TemplateField] private string _designerNote = "";

        public int State { get => _state; set => _state = value; }
        public string Note { get => _designerNote; set => _designerNote = value; }
    }

    [Fact]
    public void Instantiate_RedirectsInnerReferences_KeepsOuterOnes_AndResetsRuntimeState()
    {
        using var t = new TestEngine();
        var outside = t.Engine.CreateObject("outside");
        var template = SceneObject.CreateTemplate("enemy");
        var hand = template.CreateChild("hand");
        hand.Transform.LocalPosition = new Vector3(1, 2, 3);
        var h = template.AddComponent<Holder>();
        var other = hand.AddComponent<Holder>();
        h.Inside = hand.Transform;
        h.Outside = outside;
        h.Sibling = other;
        h.Speed = 7f;
        // Mixes an inner and an outer reference in one list, to show that redirecting is decided
        // per element.
        h.Points = [hand.Transform, outside.Transform];
        h.Numbers = [4, 5];
        h.State = 99;
        h.Note = "kept";

        var copy = t.Engine.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        var handCopy = copy.Transform.GetChild(0);
        Assert.Same(handCopy, hc.Inside);
        Assert.Same(outside, hc.Outside);
        Assert.Same(handCopy.SceneObject.GetComponent<Holder>(), hc.Sibling);
        Assert.Equal(7f, hc.Speed);
        Assert.Equal([handCopy, outside.Transform], hc.Points);
        // The collections must be new instances; with a shared list, a change made by one copy
        // would show in the template and in other copies.
        Assert.NotSame(h.Points, hc.Points);
        Assert.Equal([4, 5], hc.Numbers);
        Assert.NotSame(h.Numbers, hc.Numbers);
        // The template holds 99, but an unmarked private field counts as runtime state and has its
        // default in the copy.
        Assert.Equal(0, hc.State);
        Assert.Equal("kept", hc.Note);
        Assert.Equal(new Vector3(1, 2, 3), handCopy.LocalPosition);
        Assert.True(template.IsTemplate);
        Assert.Same(hand.Transform, h.Inside); // the template itself is untouched
    }

    [Fact]
    public void InstantiateWithPose_PlacesCopyUnderParent_BeforeCreation()
    {
        using var t = new TestEngine();
        var parent = t.Engine.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var template = SceneObject.CreateTemplate("coin");
        var copy = t.Engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, parent.Transform);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // The position passed in is a world position. Under a parent at (10, 0, 0) the local one
        // becomes 1 - 10 = -9 on X, with Y and Z unchanged.
        Assert.Equal(new Vector3(-9, 2, 3), copy.Transform.LocalPosition);
        Assert.Same(parent, copy.Parent);
    }
}
