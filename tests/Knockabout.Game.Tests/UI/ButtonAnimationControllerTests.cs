/*
 * Checks how a button's content shrinks while pressed and grows back when the pointer leaves or
 * lifts. The constructor builds a button with a child content and a click counter; the tests then
 * feed pointer states through the fixture, advance time and read the child's scale. xUnit creates
 * a new instance for each test, so the scale, the tween and the click count start afresh.
 */
using System.Numerics;
using Knockabout.Game.UI;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;
using static Knockabout.Game.Tests.UI.UiAnimatorFixture;

namespace Knockabout.Game.Tests.UI;

public sealed class ButtonAnimationControllerTests : IDisposable
{
    private readonly UiAnimatorFixture _f = new();
    private readonly ButtonAnimationController _controller;
    private readonly Transform _content;
    private int _clicks;

    public ButtonAnimationControllerTests()
    {
        // The element is built in a lambda, which may not assign readonly fields, so the results
        // travel through these locals.
        ButtonAnimationController controller = null!;
        SceneObject content = null!;
        _f.Element("Button", o =>
        {
            o.AddComponent<Image>();
            o.AddComponent<Button>().OnClick.AddListener(() => _clicks++);
            content = _f.Element("Content", parent: o.GetComponent<RectTransform>());
            controller = o.AddComponent<ButtonAnimationController>();
            controller.content = content;
        });
        _controller = controller;
        _content = content.Transform;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void DownExitEnterUp_ScaleTheContentTo09_1_09_1_AndTheButtonStillClicks()
    {
        var seen = new List<float>();
        // One pointer change followed by 0.1875 s, long enough for the tween to finish, so exact
        // end values can be compared.
        void Step(bool held, Vector2 at)
        {
            _f.Pointer(held, at);
            _f.Run(0.1875f);
            seen.Add(_content.LocalScale.X);
        }

        Step(true, Centre);
        Step(true, Away);
        Assert.True(_controller.pressed); // sliding off does not end the press
        Step(true, Centre);
        Step(false, Centre);

        Assert.Equal([0.9f, 1f, 0.9f, 1f], seen);
        Assert.Equal(new Vector3(1f), _content.LocalScale);
        Assert.False(_controller.pressed);
        // Press and release both happened over the button, so sliding off and back in between
        // costs no click.
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void ExitDuringThePressTween_KillsIt_AndGrowsBackFromWhereItWas()
    {
        _f.Pointer(true, Centre);
        var press = _controller.pressedAnimation!;
        var midway = _content.LocalScale.X;
        // The bounds leave out both ends, which proves that the tween has begun and not yet
        // arrived.
        Assert.InRange(midway, 0.9001f, 0.9999f);

        _f.Pointer(true, Away);
        Assert.True(press.IsKilled);
        // Killed but not complete means the scale did not jump to 0.9 first; growth resumes from
        // the midway value.
        Assert.False(press.IsComplete);
        Assert.True(_content.LocalScale.X > midway);
        _f.Run(0.25f);
        Assert.Equal(new Vector3(1f), _content.LocalScale);
    }

    [Fact]
    public void EnterWithoutADown_StartsNoTween()
    {
        _f.Pointer(false, Centre);

        // The hover is confirmed first, so the missing tween cannot be blamed on a pointer that
        // missed the button.
        Assert.Equal(_f.Engine.Ui.HoveredObject, _controller.SceneObject);
        Assert.Null(_controller.pressedAnimation);
        Assert.Equal(0, _f.Engine.Tweens.ActiveCount);
    }
}
