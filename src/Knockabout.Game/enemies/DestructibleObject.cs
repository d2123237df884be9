using System.Collections;
using System.Numerics;
using Knockabout.Platform.Physics;
using Knockabout.Platform.Rendering;
using Knockabout.Platform.Routines;
using Knockabout.Platform.Scene;

namespace Knockabout.Game.Enemies;

/// <summary>
/// A breakable box on a stage. The first contact with a body on one of the <see cref="CanDestroy"/>
/// layers breaks it: its collider goes off, the intact box gives way to its loose pieces with a
/// burst of chips and dust, the pieces vanish one by one from 3 seconds later and, when the box
/// holds gold, coins spill out.
/// </summary>
public sealed class DestructibleObject : Component, IContactListener
{
    /// <summary>Seconds between the break and the first piece vanishing.</summary>
    public const float PiecesLinger = 3f;

    [TemplateField] private int _canDestroy = (1 << 8) | (1 << 9);
    [TemplateField] private SceneObject? _solidObject;
    [TemplateField] private SceneObject? _destroyObject;
    [TemplateField] private ParticleSystem? _destroyParticles;
    [TemplateField] private SceneObject[] _destroyObjectParts = [];
    [TemplateField] private bool _isBoxWithGold;
    [TemplateField] private CoinController? _coinTemplate;
    [TemplateField] private float _spawnTime = 0.1f;
    [TemplateField] private int _coinsCount = 10;
    private readonly List<CoinController> _coinControllers = [];

    // how the loose pieces leave the box and how each one goes
    [TemplateField] private Vector2 _pieceSpeed = new(2f, 4.5f);
    [TemplateField] private ParticleSystem? _vanishPuff;

    private Collider? _collider;

    /// <summary>Physics layers whose bodies break the object.</summary>
    public int CanDestroy { get => _canDestroy; set => _canDestroy = value; }

    /// <summary>Whether the object spills coins when it breaks.</summary>
    public bool IsBoxWithGold { get => _isBoxWithGold; set => _isBoxWithGold = value; }

    /// <summary>Coins spilled by a gold box.</summary>
    public int CoinsCount { get => _coinsCount; set => _coinsCount = value; }

    /// <summary>The total time over which a spill is spread.</summary>
    public float SpawnTime { get => _spawnTime; set => _spawnTime = value; }

    /// <summary>The coin template.</summary>
    public CoinController? CoinTemplate { get => _coinTemplate; set => _coinTemplate = value; }

    /// <summary>The intact object.</summary>
    public SceneObject? SolidObject => _solidObject;

    /// <summary>The broken version (its loose pieces).</summary>
    public SceneObject? DestroyObject => _destroyObject;

    /// <summary>The particle effect of the break.</summary>
    public ParticleSystem? DestroyParticles => _destroyParticles;

    /// <summary>The loose pieces, hidden one by one after the break.</summary>
    public IReadOnlyList<SceneObject> DestroyObjectParts => _destroyObjectParts;

    /// <summary>The coins spilled so far.</summary>
    public IReadOnlyList<CoinController> CoinControllers => _coinControllers;

    /// <summary>True once the object has broken.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>Template wiring: the intact and broken versions, the pieces and the effects.</summary>
    public void SetTemplate(SceneObject solidObject, SceneObject destroyObject, SceneObject[] parts, ParticleSystem? destroyParticles, ParticleSystem? vanishPuff, Vector2 pieceSpeed)
    {
        _solidObject = solidObject;
        _destroyObject = destroyObject;
        _destroyObjectParts = parts;
        _destroyParticles = destroyParticles;
        _vanishPuff = vanishPuff;
        _pieceSpeed = pieceSpeed;
    }

    protected override void OnCreate() => _collider = GetComponent<Collider>();

    /// <inheritdoc />
    public void OnContactBegin(in ContactReport contact)
    {
        // a second qualifying contact reported in the same step finds the collider off already
        if ((_canDestroy & (1 << contact.OtherLayer)) == 0 || IsBroken)
        {
            return;
        }
        IsBroken = true;
        _collider?.Enabled = false;
        _solidObject?.SetActive(false);
        _destroyObject?.SetActive(true);
        _destroyParticles?.Play();
        ScatterPieces();
        StartRoutine(RemovePieces());
        if (_isBoxWithGold)
        {
            StartRoutine(CoinSpill.Drop(this, _coinTemplate, _coinsCount, _spawnTime, _coinControllers));
        }
    }

    // the pieces burst outward from the box's middle, turning as they go
    private void ScatterPieces()
    {
        var random = Engine.Random;
        var centre = Transform.Position;
        foreach (var part in _destroyObjectParts)
        {
            if (part.GetComponent<RigidBody>() is not { } body)
            {
                continue;
            }
            var away = part.Transform.Position - centre;
            away.Y = MathF.Max(away.Y, 0f);
            var dir = Vector3.Normalize(away + new Vector3(0f, 0.6f, 0f));
            body.Velocity = dir * random.Range(_pieceSpeed.X, _pieceSpeed.Y);
            body.AngularVelocity = random.InsideUnitSphere() * 9f;
        }
    }

    private IEnumerator RemovePieces()
    {
        yield return Wait.Seconds(PiecesLinger);
        foreach (var part in _destroyObjectParts)
        {
            if (_vanishPuff != null)
            {
                // a little dust where the piece was, so it does not just blink out
                _vanishPuff.Transform.Position = part.Transform.Position;
                _vanishPuff.Emit(6);
            }
            part.SetActive(false);
            yield return Wait.Seconds(Engine.Random.Range(0.1f, 0.3f));
        }
    }
}
