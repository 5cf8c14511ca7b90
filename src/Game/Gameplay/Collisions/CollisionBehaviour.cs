using System.Numerics;
using ConvoyRush.Engine.Physics;
using ConvoyRush.Engine.Scenes;
using ConvoyRush.Engine.Tweening;
using ConvoyRush.Game.Feel;
using ConvoyRush.Game.Flow;
using ConvoyRush.Game.Gameplay.Deposits;
using ConvoyRush.Game.Gameplay.Finish;
using ConvoyRush.Game.Gameplay.Formation;
using ConvoyRush.Studio.Foundation;

namespace ConvoyRush.Game.Gameplay.Collisions;

/// <summary>
/// Where a segment's trigger contacts become game events: collected by the formation, knocked out or
/// destroyed by an obstacle, handed to a deposit, upgraded at a gate, or starting the finish. Also
/// turns a segment into a loose part that jumps ahead, and keeps short grace periods in which every
/// contact is ignored.
/// </summary>
internal sealed class CollisionBehaviour : Component, ITriggerListener
{
    public const float SpawnGrace = 2f;
    public const float ContactGrace = 1f;
    public const float CollectableDelay = 0.5f;
    public const float LooseLookDelay = 0.2f;
    public const float JumpHeight = 3f;
    public const float JumpDuration = 0.8f;

    // Every listening segment destroys itself when the level is switched off. One shared handler walks
    // them: subscribing each segment to the event would copy its whole invocation list on every switch.
    private static readonly Action DestroyListening = OnLevelDisabled;

    private VehiclePartBehaviour? _vehiclePart;
    private PlayerFormationController? _player;
    private HitEffectPool? _hitEffects;
    private int _obstacle;
    private int _vehicle;
    private int _deposit;
    private int _upgrade;
    private int _finish;
    private bool _isHit;
    private bool _newSpawned = true;
    private bool _listening;
    private readonly Action _clearGrace;
    private readonly Action _showLooseLookIfLoose;
    private readonly Action _makeCollectable;
    private readonly Action _destroySelf;

    // The callbacks are made with the segment, not when it wakes, so a segment built ahead wakes without allocating.
    public CollisionBehaviour()
    {
        _clearGrace = () => _newSpawned = false;
        _showLooseLookIfLoose = () =>
        {
            if (_vehiclePart is not { IsConnected: true })
                FullModel?.SetActive(true);
        };
        _makeCollectable = () => IsCollectable = true;
        _destroySelf = () =>
        {
            if (!SceneObject.IsDestroyed)
                SceneObject.Destroy();
        };
    }

    /// <summary>The loose-part look, shown whenever the segment is not riding in the formation.</summary>
    public SceneObject? FullModel { get; set; }

    /// <summary>The segment lies loose and is collected on contact with the formation.</summary>
    public bool IsCollectable { get; set; }

    /// <summary>Template of the effect created where the segment hits an obstacle.</summary>
    public string? HitParticle { get; set; }

    /// <summary>How far ahead a knocked-out segment lands (X and Z are used).</summary>
    public Vector3 ForwardJumpAmount { get; set; } = new(0f, 0f, 10f);

    public bool IsHit => _isHit;

    /// <summary>True while contacts are ignored.</summary>
    public bool IsInGrace => _newSpawned;

    protected override void Awake()
    {
        var layers = World.Layers;
        _obstacle = layers.IndexOf(GameLayers.Obstacle);
        _vehicle = layers.IndexOf(GameLayers.Vehicle);
        _deposit = layers.IndexOf(GameLayers.Deposit);
        _upgrade = layers.IndexOf(GameLayers.Upgrade);
        _finish = layers.IndexOf(GameLayers.Finish);
        _player = LevelBehaviour.Player;
        _vehiclePart = GetComponent<VehiclePartBehaviour>();
        _hitEffects = _player?.SceneObject.GetComponentInParent<HitEffectPool>();
        After(LooseLookDelay, _showLooseLookIfLoose);
        DisableCollisionTemp(SpawnGrace);
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        var segments = S;
        if (!segments.Hooked)
        {
            LevelBehaviour.LevelDisabled += DestroyListening;
            segments.Hooked = true;
        }
        segments.Segments.Add(this);
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        S.Segments.Remove(this);
        _listening = false;
    }

    private static void OnLevelDisabled()
    {
        var listening = S.Segments;
        for (var i = listening.Count - 1; i >= 0; i--)
        {
            if (i < listening.Count)
                listening[i]._destroySelf();
        }
    }

    /// <summary>Ignores contacts for <paramref name="duration"/> seconds of real time; each call schedules its own end.</summary>
    public void DisableCollisionTemp(float duration)
    {
        _newSpawned = true;
        After(duration, _clearGrace);
    }

    /// <summary>Ignores contacts from now on.</summary>
    public void DisableCollisions() => _newSpawned = true;

    /// <summary>Knocks this segment out of the column: it jumps ahead into the level and can be collected again later.</summary>
    public void PartToCollectible()
    {
        _isHit = true;
        var level = Transform.Parent?.Parent;
        Transform.SetParent(level, keepWorldPosition: true);
        SceneObject.LayerName = GameLayers.Collectible;
        FullModel?.SetActive(true);
        var position = Transform.Position;
        var r = World.Random.InsideUnitSphere();
        var landing = new Vector3(
            position.X + ForwardJumpAmount.X + 1.5f * r.X,
            0f,
            position.Z + ForwardJumpAmount.Z + 1.5f * r.Z);
        Transform.JumpTo(landing, JumpHeight, 1, JumpDuration).SetRecyclable();
        DisableCollisionTemp(ContactGrace);
        After(CollectableDelay, _makeCollectable);
    }

    /// <summary>Switches this segment off (a destroying hit).</summary>
    public void DestroyPart() => SceneObject.SetActive(false);

    public void OnTriggerEnter(Collider other)
    {
        if (_newSpawned || _player is null || _vehiclePart is null)
            return;
        var o = other.SceneObject;
        var layer = o.Layer;
        if (layer == _vehicle)
            OnFormationContact();
        else if (layer == _obstacle)
            OnObstacleContact(o);
        else if (layer == _deposit)
            OnDepositContact(o);
        else if (layer == _upgrade)
            OnUpgradeContact();
        else if (layer == _finish)
            OnFinishContact(o, other);
    }

    private void OnFormationContact()
    {
        if (!IsCollectable)
            return;
        _isHit = false;
        Transform.SetParent(_player!.Transform, keepWorldPosition: true);
        SceneObject.LayerName = GameLayers.Vehicle;
        _player.AddPart(_vehiclePart!);
        GameAudio.Play(GameSound.PartCollected);
        FullModel?.SetActive(false);
        IsCollectable = false;
        DisableCollisionTemp(ContactGrace);
    }

    private void OnObstacleContact(SceneObject obstacle)
    {
        if (_isHit)
            return;
        var isDestroys = obstacle.GetComponent<ObstacleBehaviour>() is { IsDestroys: true };
        _player!.RemoveParts(_vehiclePart!, isDestroys);
        if (HitParticle is null)
            return;
        if (_hitEffects is not null && _hitEffects.Template == HitParticle)
            _hitEffects.Play(Transform.Position);
        else
            World.Instantiate(HitParticle, Transform.Position, Quaternion.Identity, Transform.Parent?.Parent);
    }

    private void OnDepositContact(SceneObject depositObject)
    {
        if (depositObject.GetComponent<DepositBehaviour>() is not { } deposit)
            return;
        if (deposit.GetTotalCount() >= deposit.BankLimit || _isHit || !_player!.DepositParts(_vehiclePart!))
            return;
        Transform.SetParent(depositObject.Transform, keepWorldPosition: true);
        SceneObject.LayerName = GameLayers.Deposited;
        _vehiclePart!.Enabled = false;
        deposit.AddNewPart(_vehiclePart);
        FullModel?.SetActive(true);
        DisableCollisionTemp(ContactGrace);
    }

    private void OnUpgradeContact()
    {
        if (IsCollectable || _isHit)
            return;
        _player!.UpgradePart(_vehiclePart!);
        DisableCollisionTemp(ContactGrace);
    }

    private void OnFinishContact(SceneObject finishObject, Collider line)
    {
        if (IsCollectable)
            return;
        if (finishObject.GetComponent<FinishController>() is { } finish)
        {
            line.Enabled = false;
            _player!.FinishReached(finish);
        }
        DisableCollisionTemp(ContactGrace);
    }

    private void After(float seconds, Action action) =>
        World.Tweens.DelayedCall(seconds, action, ignoreTimeScale: true).SetTarget(this).SetRecyclable();

    private static State S => ZolRuntime.State<State>();

    private sealed class State
    {
        public readonly List<CollisionBehaviour> Segments = [];
        public bool Hooked;
    }
}
