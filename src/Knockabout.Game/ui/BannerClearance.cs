using System.Numerics;
using Knockabout.Game.Ads;
using Knockabout.Platform.Scene;
using Knockabout.Platform.UI;

namespace Knockabout.Game.UI;

/// <summary>
/// Keeps a control anchored to the bottom of its screen clear of the banner ad: while a banner
/// shows, the control sits higher by the banner's height, and it comes back down when the banner
/// goes. The banner takes the touches on its strip, so a control left under it could not be pressed.
/// With <see cref="centred"/>, a block centred on the screen moves to the middle of the room above
/// the banner instead, shrinking when it is taller than that room.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>The element is centred on its screen rather than anchored to its bottom.</summary>
    public bool centred;

    private const float CentredMargin = 20f;

    private RectTransform? _rect;
    private float _lift;
    private Vector2 _position;
    private Vector3 _scale;
    private int _screenVersion = -1;

    /// <summary>Canvas units of <paramref name="canvas"/> the banner covers at the bottom of the screen; 0 while none shows.</summary>
    public static float Height(Canvas? canvas)
    {
        var pixels = AdManager.instance?.BannerHeight ?? 0f;
        var scale = canvas?.ScaleFactor ?? 1f;
        return pixels <= 0f || scale <= 0f ? 0f : pixels / scale;
    }

    protected override void OnCreate()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect != null)
        {
            _position = _rect.AnchoredPosition;
            _scale = _rect.Transform.LocalScale;
        }
    }

    protected override void OnLateUpdate()
    {
        if (_rect == null)
        {
            return;
        }
        var lift = Height(_rect.Canvas);
        // a centred block's fit depends on the window's height too
        var resized = centred && Engine.Screen.Version != _screenVersion;
        if (MathF.Abs(lift - _lift) < 0.01f && !resized)
        {
            return;
        }
        _lift = lift;
        _screenVersion = Engine.Screen.Version;
        if (!centred)
        {
            _rect.AnchoredPosition = _position + new Vector2(0f, lift);
            return;
        }
        var room = _rect.Transform.Parent?.SceneObject.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
        var height = _rect.Rect.Height * _scale.Y;
        // shrunk only as far as it must, with a little margin left above and below
        var fit = lift <= 0f || height <= 0f || room <= lift ? 1f : MathF.Min(1f, (room - lift) / (height + 2f * CentredMargin));
        _rect.AnchoredPosition = _position + new Vector2(0f, lift * 0.5f);
        _rect.Transform.LocalScale = new Vector3(_scale.X * fit, _scale.Y * fit, _scale.Z);
    }
}
