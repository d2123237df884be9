using System.Numerics;
using Knockabout.Platform.Scene;
using Knockabout.Platform.Tweens;
using Knockabout.Platform.UI;
using Vortan;

namespace Knockabout.Game.UI;

/// <summary>
/// The stage icons of a level of one stage count: one icon per stage, swapped for a dimmed one
/// with a cross over it when its stage is cleared, and restored on every level load.
/// </summary>
public sealed class LevelStageUI : Component
{
    private const float CrossPopScale = 1.6f;
    private const float CrossPopSeconds = 0.35f;

    [TemplateField] private Image[] _stageIconsEnable = [];
    [TemplateField] private Image[] _stageIconsDisable = [];
    [TemplateField] private Image[] _crossIcons = [];

    /// <summary>The icon of each stage still to clear (entry i belongs to stage i).</summary>
    public Image[] StageIconsEnable { get => _stageIconsEnable; set => _stageIconsEnable = value ?? []; }

    /// <summary>The dimmed icon of each cleared stage.</summary>
    public Image[] StageIconsDisable { get => _stageIconsDisable; set => _stageIconsDisable = value ?? []; }

    /// <summary>The cross laid over each cleared stage.</summary>
    public Image[] CrossIcons { get => _crossIcons; set => _crossIcons = value ?? []; }

    /// <summary>The number of stages this widget shows.</summary>
    public int StageCount => _stageIconsEnable.Length;

    protected override void OnCreate() => EventManager.Subscribe(EventName.LevelLoaded, ResetIcons);

    /// <summary>Stage <paramref name="i"/> is cleared: its icon dims and a cross pops onto it. A stage past the icons is ignored.</summary>
    public void StageComplete(int i)
    {
        SetActive(_stageIconsEnable, i, false);
        SetActive(_stageIconsDisable, i, true);
        SetActive(_crossIcons, i, true);
        if (i >= 0 && i < _crossIcons.Length && _crossIcons[i] is { } cross && EngineOrNull != null)
        {
            cross.Transform.LocalScale = new Vector3(CrossPopScale);
            cross.Transform.TweenScale(Vector3.One, CrossPopSeconds).SetEase(Ease.OutBack);
        }
    }

    /// <summary>Every stage back to uncleared.</summary>
    public void ResetIcons()
    {
        SetAll(_stageIconsEnable, true);
        SetAll(_stageIconsDisable, false);
        SetAll(_crossIcons, false);
    }

    private static void SetActive(Image[] images, int i, bool value)
    {
        if (i >= 0 && i < images.Length)
        {
            images[i]?.SceneObject.SetActive(value);
        }
    }

    private static void SetAll(Image[] images, bool value)
    {
        foreach (var image in images)
        {
            image?.SceneObject.SetActive(value);
        }
    }
}
