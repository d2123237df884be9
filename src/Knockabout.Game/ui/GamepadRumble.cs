using Knockabout.Game.Persistence;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// Vibration on the desktop: the gamepad rumbles, when the player has vibration on, at a hit that
/// shakes the camera, a little longer at a won level and hardest at a lost one. Without a gamepad
/// that can rumble the requests go nowhere.
/// </summary>
public sealed class GamepadRumble : Component
{
    /// <summary>Strength and seconds of the rumble at a hit.</summary>
    public const float HitStrength = 0.35f, HitSeconds = 0.15f;

    /// <summary>Strength and seconds of the rumble at a won level.</summary>
    public const float WinStrength = 0.5f, WinSeconds = 0.3f;

    /// <summary>Strength and seconds of the rumble at a lost level.</summary>
    public const float FailStrength = 0.8f, FailSeconds = 0.45f;

    /// <summary>Strength and seconds of the buzz that confirms vibration was turned on.</summary>
    public const float ConfirmStrength = 0.5f, ConfirmSeconds = 0.2f;

    protected override void OnCreate()
    {
        EventManager.Subscribe(EventName.CameraShake, OnHit);
        EventManager.Subscribe(EventName.LevelComplete, OnWin);
        EventManager.Subscribe(EventName.LevelFail, OnFail);
    }

    private void OnHit() => Buzz(HitStrength, HitSeconds);

    private void OnWin() => Buzz(WinStrength, WinSeconds);

    private void OnFail() => Buzz(FailStrength, FailSeconds);

    private void Buzz(float strength, float seconds)
    {
        if (SettingsSaveManager.SettingsSaveData.VibrationsEnabled)
        {
            Engine.Input.Rumble(strength, seconds);
        }
    }
}
