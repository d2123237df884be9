using Knockabout.Game.Core;
using Knockabout.Platform.Scene;
using Vortan;

namespace Knockabout.Game.Player;

/// <summary>
/// The player's health: full before the first frame, lowered by enemy attacks and raised by med
/// kits, both only while the level is played; at zero or below the level is lost. It also
/// shows the player's health bar during play and flashes the gameplay screen's heal vignette.
/// </summary>
public sealed class PlayerHealthController : Component
{
    private GameStateManager? _gameStateManager;
    private IGameScreens? _uIFacade;
    [TemplateField] private HealthBarUI? _healthBarUI;

    /// <summary>Maximum health.</summary>
    public int maxHealth = 100;

    /// <summary>Current health, set to <see cref="maxHealth"/> before the first frame; may go below zero.</summary>
    public int currentHealth;

    private HealVignette? _healVignette;

    /// <summary>The player's health bar (template).</summary>
    public HealthBarUI? HealthBarUI
    {
        get => _healthBarUI;
        set => _healthBarUI = value;
    }

    /// <summary>Injection.</summary>
    public void Construct(GameStateManager gameStateManager, IGameScreens uIFacade)
    {
        _gameStateManager = gameStateManager;
        _uIFacade = uIFacade;
    }

    protected override void OnCreate()
    {
        EventManager.Subscribe(EventName.LevelLoaded, HideHealthBar);
        EventManager.Subscribe(EventName.LevelFail, HideHealthBar);
        EventManager.Subscribe(EventName.LevelComplete, HideHealthBar);
        EventManager.Subscribe(EventName.LevelStart, ShowHealthBar);
    }

    // Health is not reset at level start: a new level builds a new player.
    protected override void OnStart()
    {
        currentHealth = maxHealth;
        _healthBarUI?.SetMaxHealth(maxHealth);
    }

    /// <summary>
    /// Takes <paramref name="damage"/> off the player's health while the level is played, with no
    /// lower bound; at zero or below the level fails (once: the state has then left play).
    /// </summary>
    public void ApplyDamage(int damage)
    {
        if (_gameStateManager?.CurrentGameState != GameState.Gameplay)
        {
            return;
        }
        currentHealth -= damage;
        _healthBarUI?.SetHealth(currentHealth);
        if (currentHealth <= 0)
        {
            _gameStateManager.SetGameState(GameState.LevelFailed);
        }
    }

    /// <summary>
    /// Flashes the heal vignette whatever the state, and gives <paramref name="health"/> back,
    /// up to <see cref="maxHealth"/>, only while the level is played.
    /// </summary>
    public void ApplyHealth(int health)
    {
        FindVignette()?.ActiveVignette();
        if (_gameStateManager?.CurrentGameState != GameState.Gameplay)
        {
            return;
        }
        currentHealth = Math.Min(maxHealth, currentHealth + health);
        _healthBarUI?.SetHealth(currentHealth);
    }

    /// <summary>Shows the health bar (activates its scene object).</summary>
    public void ShowHealthBar() => _healthBarUI?.SceneObject.SetActive(true);

    /// <summary>Hides the health bar (deactivates its scene object).</summary>
    public void HideHealthBar() => _healthBarUI?.SceneObject.SetActive(false);

    // The vignette lives on the gameplay screen, which outlives every level's player.
    private HealVignette? FindVignette()
    {
        if (_healVignette is { IsDestroyed: false })
        {
            return _healVignette;
        }
        _healVignette = _uIFacade?.FindOnGameplayScreen<HealVignette>();
        return _healVignette;
    }
}
