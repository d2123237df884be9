using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>The handle a stage keeps of each of its enemies, on the root of every enemy template.</summary>
public sealed class Enemy : Component
{
    [TemplateField] private EnemyFacade? _enemyFacade;

    /// <summary>The enemy's hub.</summary>
    public EnemyFacade? EnemyFacade => _enemyFacade;

    /// <summary>Template wiring.</summary>
    public void SetTemplate(EnemyFacade facade) => _enemyFacade = facade;
}
