/*
 * Checks which UI object receives pointer events, and in what order. Most tests build a Scene with
 * two targets, A and B, whose recorders write "name:event" into one shared list, so the order can
 * be compared across objects. The pointer is then driven through the fixture and the list
 * examined. Pointer positions are screen pixels, while targets are placed in canvas units at half
 * that scale.
 */
using System.Numerics;
using Knockabout.Platform.Logging;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Platform.Tests.UI;

public sealed class PointerRoutingTests
{
    // two 150 × 150 px targets side by side on a 540 × 960 screen
    private static readonly Vector2 OnA = new(170, 480);
    /// <summary>
    /// 200 units right of the middle is 270 + 100 = 370 px. B covers x 295 to 445 and y 405 to 555;
    /// A mirrors it at x 95 to 245.
    /// </summary>
    private static readonly Vector2 OnB = new(370, 480);
    /// <summary>
    /// Above both targets, and in the 50 px gap between them, so a pointer here hits neither.
    /// </summary>
    private static readonly Vector2 Nowhere = new(270, 100);

    private sealed class Scene : IDisposable
    {
        /// <summary>
        /// Property initialisers run before this body, so F and Log already exist when the canvas
        /// and the targets need them.
        /// </summary>
        public Scene()
        {
            Canvas = F.Canvas();
            A = Target("A", Canvas, new Vector2(-200, 0));
            B = Target("B", Canvas, new Vector2(200, 0));
        }

        public UiFixture F { get; } = new();

        public List<string> Log { get; } = [];

        public Canvas Canvas { get; }

        public Image A { get; }

        public Image B { get; }

        /// <summary>
        /// Adds a square that records into the scene's Log. Called again with the same parent and
        /// position, it lies over the earlier target and takes its touches.
        /// </summary>
        public Image Target(string name, Component parent, Vector2 position, float size = 300)
        {
            var image = F.Image(name, parent, position, new Vector2(size));
            image.SceneObject.AddComponent<PointerRecorder>().Log = Log;
            return image;
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>
    /// Handles drags but neither presses nor clicks, so an object inside it can take the press
    /// while this one takes the drag.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Log.Add("begin");

        public void OnDrag(PointerEventData eventData) => Log.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Log.Add("end");
    }

    [Fact]
    public void Tap_SendsEnterDownUpClick_ToTheObjectUnderThePointer()
    {
        using var s = new Scene();

        s.F.Tap(OnA);

        // There is no exit, because the pointer still rests on A after the release.
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], s.Log);
    }

    [Fact]
    public void Touches_FollowTheCanvasRaycaster_WhileTheCanvasStaysDrawn()
    {
        using var s = new Scene();
        var raycaster = s.Canvas.SceneObject.AddComponent<GraphicRaycaster>();

        raycaster.Enabled = false;
        s.F.Tap(OnA);
        Assert.Empty(s.Log);
        // Switching off the raycaster cuts input alone; the canvas itself stays active.
        Assert.True(s.Canvas.IsActiveAndEnabled);

        raycaster.Enabled = true;
        s.F.Tap(OnA);
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], s.Log);
    }

    [Fact]
    public void Click_IsNotSent_WhenReleasedOverAnotherObject()
    {
        using var s = new Scene();

        s.F.Press(OnA);
        s.F.Move(OnB);
        s.F.Release(OnB);

        // The press belongs to A until it ends, so A gets the up even though the pointer is over
        // B.
        Assert.Contains("A:up", s.Log);
        Assert.DoesNotContain("A:click", s.Log);
        // B may log an enter while the pointer is over it, so just the press events are ruled out.
        Assert.DoesNotContain(s.Log, e => e is "B:down" or "B:up" or "B:click");
    }

    [Fact]
    public void Click_IsSent_WhenThePointerWandersOffAndBackBeforeRelease()
    {
        using var s = new Scene();

        s.F.Press(OnA);
        s.F.Move(OnB);
        s.F.Move(OnA);
        s.F.Release(OnA);

        // The way to B is long enough to start a drag on A. That does not cost A its click, since
        // the same object handles both press and drag.
        Assert.Single(s.Log, "A:click");
    }

    [Fact]
    public void TapAndReleaseWithinOneFrame_StillClicks()
    {
        using var s = new Scene();
        // Both changes arrive before a frame runs. Reading just the latest state would show a
        // pointer that was never down, so each change has to be kept.
        s.F.Engine.Input.SetPointer(true, OnA);
        s.F.Engine.Input.SetPointer(false, OnA);

        s.F.Host.Frames(1);

        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], s.Log);
    }

    [Fact]
    public void ClickOnlyHandler_ReceivesThePress()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var counter = f.Image("only-click", canvas, Vector2.Zero, new Vector2(300)).SceneObject.AddComponent<ClickCounter>();

        f.Tap(new Vector2(270, 480));

        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void Events_BubbleToTheNearestAncestorWithAHandler()
    {
        using var s = new Scene();
        // a graphic without handlers on top of A, as its child
        s.F.Image("icon", s.A, Vector2.Zero, new Vector2(100));

        s.F.Tap(OnA);

        // The icon is hit first, yet the log reads as if A had been hit: each of the four events
        // climbs to the parent.
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], s.Log);
    }

    [Fact]
    public void GraphicWithoutRaycastTarget_LetsTouchesThrough()
    {
        using var s = new Scene();
        // The cover lies exactly on A and is the later sibling, so it would win if it were a
        // raycast target.
        var cover = s.Target("cover", s.Canvas, new Vector2(-200, 0));
        cover.RaycastTarget = false;

        s.F.Tap(OnA);

        Assert.Contains("A:click", s.Log);
        Assert.DoesNotContain(s.Log, e => e.StartsWith("cover"));
    }

    [Fact]
    public void HigherSortOrder_GetsTheTouchFirst_WhateverTheCreationOrder()
    {
        using var s = new Scene();
        // T, A and U share one spot, so sort order alone decides: 5 goes before the scene's own
        // canvas, which goes before -3.
        var top = s.F.Canvas("top", sortOrder: 5);
        s.Target("T", top, new Vector2(-200, 0));
        var bottom = s.F.Canvas("bottom", sortOrder: -3);
        s.Target("U", bottom, new Vector2(-200, 0));

        s.F.Tap(OnA);
        Assert.Contains("T:click", s.Log);
        Assert.DoesNotContain("A:click", s.Log);

        s.Log.Clear();
        // The new order counts from the next tap. At -10 this canvas drops below both others, and
        // A wins over U at -3.
        top.SortOrder = -10;
        s.F.Tap(OnA);

        Assert.Contains("A:click", s.Log);
        Assert.DoesNotContain("T:click", s.Log);
        Assert.DoesNotContain("U:click", s.Log);
    }

    [Fact]
    public void LaterSibling_IsHitBeforeEarlierOne_OnTheSameCanvas()
    {
        using var s = new Scene();
        s.Target("later", s.Canvas, new Vector2(-200, 0));

        s.F.Tap(OnA);

        Assert.Contains("later:click", s.Log);
        Assert.DoesNotContain("A:click", s.Log);
    }

    /// <summary>
    /// Each value takes the cover out of hit testing at a different level: a group above it, its
    /// canvas's touch flag, the canvas component, the canvas object, or the cover itself.
    /// </summary>
    public enum Switch
    {
        GroupNotBlockingRaycasts,
        CanvasNotBlockingTouches,
        CanvasDisabled,
        CanvasObjectInactive,
        TargetInactive,
    }

    [Theory]
    [InlineData(Switch.GroupNotBlockingRaycasts)]
    [InlineData(Switch.CanvasNotBlockingTouches)]
    [InlineData(Switch.CanvasDisabled)]
    [InlineData(Switch.CanvasObjectInactive)]
    [InlineData(Switch.TargetInactive)]
    public void TouchesPassToTheLowerCanvas_WhenTheUpperOneIsSwitchedOff(Switch how)
    {
        using var s = new Scene();
        var top = s.F.Canvas("top", sortOrder: 1);
        var panel = s.F.FullScreen("panel", top);
        var cover = s.Target("cover", panel, new Vector2(-200, 0));
        // Proves that the cover does block A at first, so the later result comes from the switch
        // alone.
        s.F.Tap(OnA);
        Assert.Contains("cover:click", s.Log);
        s.Log.Clear();

        switch (how)
        {
            case Switch.GroupNotBlockingRaycasts:
                // The group sits on the panel, so the cover is affected through its parent.
                panel.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case Switch.CanvasNotBlockingTouches:
                top.BlocksTouches = false;
                break;
            case Switch.CanvasDisabled:
                top.Enabled = false;
                break;
            case Switch.CanvasObjectInactive:
                top.SceneObject.SetActive(false);
                break;
            case Switch.TargetInactive:
                cover.SceneObject.SetActive(false);
                break;
        }
        s.F.Tap(OnA);

        Assert.Contains("A:click", s.Log);
        // The first tap left the pointer over the cover, which may therefore log an exit; only
        // press events are excluded.
        Assert.DoesNotContain(s.Log, e => e is "cover:down" or "cover:up" or "cover:click");
    }

    [Fact]
    public void GroupIgnoringParentGroups_TakesTouchesUnderANonBlockingGroup()
    {
        using var s = new Scene();
        s.Canvas.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        // A has no group of its own and takes the canvas's non-blocking setting. B's group cuts
        // itself off from that setting and so stays hittable.
        s.B.SceneObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;

        s.F.Tap(OnA);
        s.F.Tap(OnB);

        Assert.DoesNotContain("A:click", s.Log);
        Assert.Contains("B:click", s.Log);
    }

    [Fact]
    public void EnterAndExit_FollowTheHoveredChain()
    {
        using var s = new Scene();
        s.Target("child", s.A, new Vector2(60, 0), 100);
        // The child's centre is 60 units, or 30 px, right of A's, and it covers x 175 to 225. The
        // first hover, at x 120, is over A alone.
        var onChild = OnA + new Vector2(30, 0);

        s.F.Hover(OnA + new Vector2(-50, 0));
        Assert.Equal(["A:enter"], s.Log);

        s.Log.Clear();
        s.F.Hover(onChild);
        Assert.Equal(["child:enter"], s.Log); // still inside A: no exit from the parent

        s.Log.Clear();
        s.F.Hover(OnB);
        // Exits run from the innermost object outwards, and all come before the enter of the new
        // object.
        Assert.Equal(["child:exit", "A:exit", "B:enter"], s.Log);

        s.Log.Clear();
        s.F.Hover(Nowhere);
        Assert.Equal(["B:exit"], s.Log);
    }

    [Fact]
    public void DisabledUiSystem_RoutesNothing_UntilEnabledAgain()
    {
        using var s = new Scene();
        s.F.Ui.Enabled = false;

        s.F.Tap(OnA);
        Assert.Empty(s.Log);
        // The tap left the pointer on A, so the false comes from the disabled system and not from
        // the position.
        Assert.False(s.F.Ui.IsPointerOverUi);

        s.F.Ui.Enabled = true;
        s.F.Tap(OnA);
        Assert.Contains("A:click", s.Log);
    }

    [Fact]
    public void DisablingUiSystemMidPress_ReleasesWithoutClick()
    {
        using var s = new Scene();
        s.F.Press(OnA);

        s.F.Ui.Enabled = false;
        s.F.Release(OnA);

        // The up is still sent, so A is not left pressed, but the click is withheld although the
        // pointer never left A. The exit closes the hover.
        Assert.Equal(["A:enter", "A:down", "A:up", "A:exit"], s.Log);
    }

    [Fact]
    public void Drag_BeginsPastTheThreshold_AndEndsOnRelease()
    {
        using var s = new Scene();

        s.F.Press(OnA);
        s.F.Move(OnA + new Vector2(3, 0));
        // 3 px is still within the drag threshold; the 20 px of the next move is past it.
        Assert.DoesNotContain("A:begin", s.Log);

        s.F.Move(OnA + new Vector2(20, 0));
        s.F.Move(OnA + new Vector2(30, 0));
        s.F.Move(OnA + new Vector2(30, 0)); // no movement: no drag event
        s.F.Release(OnA + new Vector2(30, 0));

        // The move to 20 px gives both the begin and the first drag, the move to 30 px the second.
        // A handles press and drag alike and so still clicks, with the end coming after the click.
        Assert.Equal(["A:enter", "A:down", "A:begin", "A:drag", "A:drag", "A:up", "A:click", "A:end"], s.Log);
    }

    [Fact]
    public void DragOfAnAncestor_TakesThePressFromAButton()
    {
        using var f = new UiFixture();
        var canvas = f.Canvas();
        var area = f.Image("area", canvas, Vector2.Zero, new Vector2(800));
        var dragger = area.SceneObject.AddComponent<DragOnly>();
        var clicks = f.Image("button", area, Vector2.Zero, new Vector2(200)).SceneObject.AddComponent<ClickCounter>();
        var centre = new Vector2(270, 480);

        f.Tap(centre);
        Assert.Equal(1, clicks.Clicks);

        f.Press(centre);
        f.Move(centre + new Vector2(0, 40));
        f.Release(centre);

        // The drag went to the area, and the button lost its press with it. Releasing back over
        // the button therefore adds no click, and the count stays at 1 from the tap.
        Assert.Equal(1, clicks.Clicks);
        // The release is 40 px away from the last move, yet it adds no further drag event.
        Assert.Equal(["begin", "drag", "end"], dragger.Log);
    }

    [Fact]
    public void IsPointerOverUi_IsTrueOverElements_AndForAPressThatBeganOnOne()
    {
        using var s = new Scene();

        s.F.Hover(Nowhere);
        Assert.False(s.F.Ui.IsPointerOverUi);

        s.F.Hover(OnA);
        Assert.True(s.F.Ui.IsPointerOverUi);

        s.F.Press(OnA);
        s.F.Move(Nowhere);
        // A press that began on an element counts as over the UI until it is released, wherever
        // the pointer goes.
        Assert.True(s.F.Ui.IsPointerOverUi);

        s.F.Release(Nowhere);
        Assert.False(s.F.Ui.IsPointerOverUi);

        s.F.Press(Nowhere);
        s.F.Move(OnA);
        // Hovering is enough here, although the press began on empty screen.
        Assert.True(s.F.Ui.IsPointerOverUi);
        // IsPointOverUi judges the given point and not the pointer, which is on A at this time.
        Assert.False(s.F.Ui.IsPointOverUi(Nowhere));
        Assert.True(s.F.Ui.IsPointOverUi(OnB));
    }

    [Fact]
    public void RaycastAll_ListsEveryHit_TopmostFirst()
    {
        using var s = new Scene();
        var child = s.F.Image("child", s.A, Vector2.Zero, new Vector2(100));
        var top = s.F.Canvas("top", sortOrder: 2);
        var cover = s.F.Image("cover", top, new Vector2(-200, 0), new Vector2(300));
        var hidden = s.F.Image("hidden", top, new Vector2(-200, 0), new Vector2(300));
        hidden.RaycastTarget = false;
        var results = new List<RaycastResult>();

        s.F.Ui.RaycastAll(OnA, results);

        // Canvases come in falling sort order, and within one canvas the child comes before its
        // parent. The hidden image shares the cover's spot but is left out, as it is no raycast
        // target.
        Assert.Equal<Graphic>([cover, child, s.A], results.Select(r => r.Graphic));
        Assert.Equal(top, results[0].Canvas);
        Assert.Equal(s.Canvas, results[2].Canvas);
    }

    [Fact]
    public void FailingHandler_IsLogged_AndOtherHandlersStillRun()
    {
        using var s = new Scene();
        s.A.SceneObject.AddComponent<Thrower>();

        s.F.Tap(OnA);

        // The click comes after the down that threw, so the exception ended neither the press nor
        // the routing.
        Assert.Contains("A:click", s.Log);
        // The logged error has to name both the handler's type and its object.
        Assert.Contains(s.F.Engine.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Thrower on 'A'"));
    }

    private sealed class Thrower : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }
}
