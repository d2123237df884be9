/*
 * Checks how WindowInput turns samples of the keyboard and mouse into the input state that the
 * game reads in a frame. A test sets up the ScriptedSource, lets WindowInput read it through
 * Sample or WaitForFrame, then ticks the engine with Frame and looks at the result. The main
 * concern is short events: a press that begins and ends between two looks at the device must still
 * reach the game, and only once.
 */
using System.Numerics;
using Knockabout.Platform;
using Knockabout.Platform.Input;
using Raylib_cs;

namespace Knockabout.Desktop.Tests;

public sealed class WindowInputTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly Engine _engine;
    private readonly ScriptedSource _source = new();
    private readonly WindowInput _window;

    public WindowInputTests()
    {
        _engine = new Engine(new EngineOptions { DataFolder = _data.Path, LogToConsole = false });
        _window = new WindowInput(_source);
    }

    /// <summary>
    /// The engine goes first, since its data folder is the one deleted next.
    /// </summary>
    public void Dispose()
    {
        _engine.Dispose();
        _data.Dispose();
    }

    private InputState Input => _engine.Input;

    // what the game reads in the next frame
    private InputState Frame()
    {
        _engine.Tick(1f / 60f);
        return Input;
    }

    [Fact]
    public void KeyPressedAndReleasedBeforeThePoll_IsAPressAndReleaseInTheFrame()
    {
        // Queued as pressed but not added to Down: by the time of the sample the key is already up
        // again.
        _source.Pressed.Enqueue(KeyboardKey.Space);
        _window.Sample(Input, pointer: true);

        var input = Frame();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));

        _window.Sample(Input, pointer: true);
        Assert.False(Frame().GetKeyDown(Key.Space)); // counted once
    }

    [Fact]
    public void KeyReleasedAndPressedAgainBeforeThePoll_IsASecondPress()
    {
        _source.Down.Add(KeyboardKey.Enter);
        _source.Pressed.Enqueue(KeyboardKey.Enter);
        _window.Sample(Input, pointer: true);
        Assert.True(Frame().GetKeyDown(Key.Enter));

        // still down at the next poll, but pressed anew in between
        _source.Pressed.Enqueue(KeyboardKey.Enter);
        // Down has held Enter since the first sample, so only the queued press tells this apart
        // from a key held on. The frame must therefore show a release and a press, with the key
        // still held.
        _window.Sample(Input, pointer: true);

        var input = Frame();
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKeyUp(Key.Enter));
        Assert.True(input.GetKey(Key.Enter));
        _window.Sample(Input, pointer: true);
        Assert.False(Frame().GetKeyDown(Key.Enter)); // held on: no third press
    }

    [Fact]
    public void ClickWhileWaitingForTheNextFrame_IsADownAndUpInThatFrame()
    {
        // the button goes down at one poll of the wait and up at the next
        _source.Script.Enqueue(() => _source.Mouse = true);
        _source.Script.Enqueue(() => _source.Mouse = false);
        _source.Position = new Vector2(120, 340);

        // Both script steps run inside this one call, one per poll, so the button is already up
        // when the wait ends.
        _window.WaitForFrame(30, Input, pointer: true);

        var input = Frame();
        Assert.True(input.PointerDown);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
        Assert.Equal(new Vector2(120, 340), input.PointerPosition);
    }

    [Fact]
    public void PointerOwnedByAScript_IsLeftAlone_WhileKeysStillCount()
    {
        _source.Mouse = true;
        _source.Pressed.Enqueue(KeyboardKey.A);

        // With pointer false the mouse button that is down in the source must not reach the game,
        // but the queued key must.
        _window.Sample(Input, pointer: false);

        var input = Frame();
        Assert.False(input.PointerDown);
        Assert.True(input.GetKeyDown(Key.A));
    }

    // Each poll runs the next step of the script (if any) and starts a fresh queue of pressed keys,
    // as the window library does.
    private sealed class ScriptedSource : IWindowInputSource
    {
        public Queue<Action> Script { get; } = new();
        public Queue<KeyboardKey> Pressed { get; } = new();
        public HashSet<KeyboardKey> Down { get; } = [];
        public bool Mouse { get; set; }
        public Vector2 Position { get; set; }

        /// <summary>
        /// The queue is cleared before the step runs, so keys queued by a step last until the next
        /// poll. Keys that a test queues directly would be lost here, which is why those tests call
        /// Sample and not WaitForFrame.
        /// </summary>
        public void Poll()
        {
            Pressed.Clear();
            if (Script.TryDequeue(out var step))
            {
                step();
            }
        }

        public bool IsMouseButtonDown() => Mouse;

        public Vector2 MousePosition() => Position;

        public bool IsKeyDown(KeyboardKey key) => Down.Contains(key);

        /// <summary>
        /// Hands out one key per call in the order pressed; KeyboardKey.Null marks the end of the
        /// queue.
        /// </summary>
        public KeyboardKey NextPressedKey() => Pressed.TryDequeue(out var key) ? key : KeyboardKey.Null;
    }
}
