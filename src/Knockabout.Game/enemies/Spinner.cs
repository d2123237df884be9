using System.Numerics;
using Knockabout.Platform.Mathematics;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// Turns its object about its vertical axis at <see cref="degreesPerSecond"/> and bobs it up and
/// down round where it started: the spin of a coin, the float of a marker.
/// </summary>
public sealed class Spinner : Component
{
    /// <summary>Turn about the local vertical axis, degrees per second of game time.</summary>
    public float degreesPerSecond = 180f;

    /// <summary>Metres the object rises and falls (0: no bob).</summary>
    public float bobHeight;

    /// <summary>Radians per second of the bob.</summary>
    public float bobSpeed = 3f;

    private Vector3 _rest;
    private float _angle;

    protected override void OnCreate() => _rest = Transform.LocalPosition;

    protected override void OnUpdate()
    {
        _angle = (_angle + degreesPerSecond * Engine.Time.DeltaTime) % 360f;
        Transform.LocalRotation = MathX.Euler(0f, _angle, 0f);
        if (bobHeight > 0f)
        {
            var h = MathF.Sin((float)Engine.Time.Time * bobSpeed) * bobHeight;
            Transform.LocalPosition = _rest + new Vector3(0f, h, 0f);
        }
    }
}
