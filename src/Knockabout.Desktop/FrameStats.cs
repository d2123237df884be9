using System.Diagnostics;
using System.Globalization;

namespace Knockabout.Desktop;

/// <summary>
/// Times the window's frames: the game step, the drawing calls, and the whole frame including
/// the buffer swap (where a software GL does most of its work) and any wait for the target frame
/// rate. The first frame (uploads, font rasterising) is left out.
/// </summary>
internal sealed class FrameStats
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _frameStart = double.NaN;
    private double _stepped;
    private int _frames;
    private double _frameTotal;
    private double _stepTotal;
    private double _drawTotal;

    public void BeginFrame()
    {
        var now = _clock.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(_frameStart) && _frames >= 2)
        {
            _frameTotal += now - _frameStart;
        }
        _frameStart = now;
    }

    public void Stepped()
    {
        _stepped = _clock.Elapsed.TotalMilliseconds;
        if (_frames > 0)
        {
            _stepTotal += _stepped - _frameStart;
        }
    }

    public void Drawn()
    {
        if (_frames > 0)
        {
            _drawTotal += _clock.Elapsed.TotalMilliseconds - _stepped;
        }
        _frames++;
    }

    /// <summary>One line: frame count, size and the average times per frame.</summary>
    public string Summary(int frames, int width, int height, int triangles)
    {
        // the last frame's length is not known (it ends with the program), so whole frames
        // average over one frame fewer than the steps and draws
        var n = Math.Max(1, _frames - 1);
        var whole = _frames > 2 ? _frameTotal / (_frames - 2) : double.NaN;
        return string.Create(CultureInfo.InvariantCulture,
            $"Window run: {frames} frames at {width}×{height}, {triangles} triangles; per frame {whole:0.00} ms in all, game step {_stepTotal / n:0.00} ms, drawing calls {_drawTotal / n:0.00} ms");
    }
}
