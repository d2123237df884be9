/*
 * Checks that a NonDrawingGraphic takes pointer input as an Image does: a large touch area lies
 * over a visible button, and two counters show which of them gets each click.
 */
using Knockabout.Game.UI;
using Knockabout.Platform.UI;
using static Knockabout.Game.Tests.UI.UiAnimatorFixture;

namespace Knockabout.Game.Tests.UI;

public sealed class NonDrawingGraphicTests : IDisposable
{
    private readonly UiAnimatorFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void InvisibleArea_TakesTheTouch_AndKeepsItFromTheButtonUnderneath()
    {
        var under = 0;
        var area = 0;
        _f.Element("Visible", o =>
        {
            o.AddComponent<Image>();
            o.AddComponent<Button>().OnClick.AddListener(() => under++);
        });
        var invisible = _f.Element("TouchArea", o =>
        {
            o.AddComponent<NonDrawingGraphic>();
            o.AddComponent<Button>().OnClick.AddListener(() => area++);
        }, size: new(600f, 600f));

        _f.Pointer(true, Centre);
        _f.Pointer(false, Centre);
        Assert.Equal((0, 1), (under, area));

        // With the raycast target off, the same press passes through to the button beneath, so the
        // counts go from (0, 1) to (1, 1).
        invisible.GetComponent<NonDrawingGraphic>()!.RaycastTarget = false;
        _f.Pointer(true, Centre);
        _f.Pointer(false, Centre);
        Assert.Equal((1, 1), (under, area));
    }
}
