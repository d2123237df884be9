using System.Globalization;
using System.Numerics;

namespace Knockabout.Platform.Input;

/// <summary>What one line of an input script does.</summary>
public enum InputScriptAction
{
    /// <summary>The pointer goes down at (X, Y).</summary>
    Down,
    /// <summary>The pointer moves to (X, Y).</summary>
    Move,
    /// <summary>The pointer goes up where it is.</summary>
    Up,
    /// <summary>A key is pressed and released.</summary>
    Key,
}

/// <summary>One event of an input script.</summary>
/// <param name="Time">Game seconds since start at which the event happens.</param>
/// <param name="Action">What happens.</param>
/// <param name="X">Horizontal position as a fraction of the window width from its left edge.</param>
/// <param name="Y">Vertical position as a fraction of the window height from its top edge.</param>
/// <param name="Key">The key, for <see cref="InputScriptAction.Key"/>.</param>
public readonly record struct InputScriptEvent(double Time, InputScriptAction Action, float X, float Y, Key Key);

/// <summary>
/// Scripted input for demos and end-to-end checks, one event per line:
/// <c>T down X Y</c>, <c>T move X Y</c>, <c>T up</c>, <c>T key NAME</c>, where T is game seconds
/// since start and X, Y are fractions of the window from its top-left corner. Blank lines and
/// lines starting with <c>#</c> are ignored. Events are replayed in time order by
/// <see cref="ApplyDue"/>, in the window and headless alike.
/// </summary>
public sealed class InputScript
{
    private readonly List<InputScriptEvent> _events;
    private int _next;
    private bool _pressed;
    private Vector2 _position;

    private InputScript(List<InputScriptEvent> events)
    {
        _events = events;
    }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<InputScriptEvent> Events => _events;

    /// <summary>True once every event has been applied.</summary>
    public bool Finished => _next >= _events.Count;

    /// <summary>Reads a script file.</summary>
    /// <exception cref="FormatException">A line is malformed; the message names the file and line.</exception>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    /// <summary>Parses script text.</summary>
    /// <exception cref="FormatException">A line is malformed; the message names the source and line.</exception>
    public static InputScript Parse(string text, string sourceName = "input script")
    {
        var events = new List<InputScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            events.Add(ParseLine(line, $"{sourceName}, line {i + 1}"));
        }
        // stable: events at the same time keep their written order
        var ordered = events.Select((e, index) => (e, index)).OrderBy(p => p.e.Time).ThenBy(p => p.index).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    private static InputScriptEvent ParseLine(string line, string where)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !TryNumber(parts[0], out var t) || t < 0)
        {
            throw new FormatException($"{where}: expected 'T down|move|up|key ...' with T a time in seconds ≥ 0, got '{line}'");
        }
        switch (parts[1].ToLowerInvariant())
        {
            case "down":
            case "move":
                if (parts.Length != 4 || !TryFraction(parts[2], out var x) || !TryFraction(parts[3], out var y))
                {
                    throw new FormatException($"{where}: expected '{parts[0]} {parts[1]} X Y' with X and Y fractions of the window from 0 to 1, got '{line}'");
                }
                return new InputScriptEvent(t, parts[1].Equals("down", StringComparison.OrdinalIgnoreCase) ? InputScriptAction.Down : InputScriptAction.Move, (float)x, (float)y, Key.None);
            case "up":
                if (parts.Length != 2)
                {
                    throw new FormatException($"{where}: 'up' takes no position, got '{line}'");
                }
                return new InputScriptEvent(t, InputScriptAction.Up, 0, 0, Key.None);
            case "key":
                if (parts.Length != 3 || !KeyNames.TryParse(parts[2], out var key))
                {
                    throw new FormatException($"{where}: expected '{parts[0]} key NAME' with NAME as written on the key (A–Z, 0–9, Space, Enter, Escape, LeftShift, RightShift, Up, Down, Left, Right, F11), got '{line}'");
                }
                return new InputScriptEvent(t, InputScriptAction.Key, 0, 0, key);
            default:
                throw new FormatException($"{where}: unknown action '{parts[1]}' (down, move, up or key)");
        }
    }

    private static bool TryNumber(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    // a point off the window would press nothing a player could press
    private static bool TryFraction(string s, out double v) => TryNumber(s, out v) && v >= 0 && v <= 1;

    /// <summary>Feeds every event due at <paramref name="gameTime"/> into <paramref name="input"/>; returns how many were applied.</summary>
    public int ApplyDue(double gameTime, InputState input, Screen screen)
    {
        var applied = 0;
        while (_next < _events.Count && _events[_next].Time <= gameTime + 1e-9)
        {
            var e = _events[_next++];
            applied++;
            switch (e.Action)
            {
                case InputScriptAction.Down:
                    _position = new Vector2(e.X * screen.Width, e.Y * screen.Height);
                    _pressed = true;
                    input.SetPointer(true, _position);
                    break;
                case InputScriptAction.Move:
                    _position = new Vector2(e.X * screen.Width, e.Y * screen.Height);
                    input.SetPointer(_pressed, _position);
                    break;
                case InputScriptAction.Up:
                    _pressed = false;
                    input.SetPointer(false, _position);
                    break;
                case InputScriptAction.Key:
                    input.TapKey(e.Key);
                    break;
            }
        }
        return applied;
    }
}
