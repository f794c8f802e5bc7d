/*
 * Tracks a resource node from full health to its death and, where allowed, back again. Awake reads
 * the saved death, then sets up health, visual stages and the listing with ResourceService.
 * TakeDamage lowers health point by point, and a point can throw loot and drop a visual stage
 * before Die runs at zero. Die either starts the Respawn routine, which ends in ResetNode, or
 * saves the death and shrinks the node away. Loot is tracked apart from health: a thrown piece
 * enters the inventory when it lands, or earlier when a node that does not respawn dies.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweens;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Sound;
using Resort.Game.World.Characters;
using Resort.Game.World.Feedback;
using Resort.Game.World.Resources;

namespace Resort.Game.World.Gathering;

/// <summary>
/// A resource node: loses one health point per hit, shows its damage in stages, throws loot that flies to the
/// player, and at zero health comes back after its respawn time or, when it does not respawn, stays gone for good.
/// </summary>
public sealed class GatherableNode : Behaviour, IDamageable
{
    public const float LootRiseHeight = 2f;
    public const float LootJumpSeconds = 0.4f;
    public const float LootFlySeconds = 0.3f;

    public GatherableData? _data;
    public string? sprite;
    public Transform? _visualRoot;
    public List<GameObject> _visualParts = new();
    public Color _invalidHitGlowColor = new(1f, 0f, 0f, 1f);
    public bool _respawn = true;
    public string _customNodeID = "";
    public GameObject? clearAreaArrow;

    public event Action? OnHealthChanged;
    public event Action<GatherableNode>? OnBreak;

    /// <summary>
    /// Built on the first read of NodeSaveKey and kept, so the key stays the same if the node moves
    /// later.
    /// </summary>
    private string? _nodeSaveKey;
    private int _currentHealth;
    /// <summary>
    /// Damage between two stage changes; 0 switches stage changes off.
    /// </summary>
    private int _hitToBreakCount;
    private int _targetPartIndex;
    private float _lootPerHit;
    /// <summary>
    /// Fraction of a piece still owed from earlier hits, under 1 between hits.
    /// </summary>
    private float _lootAccumulator;
    private bool _isDead;
    private Collider? _collider;
    private Vector3 _defaultRootScale = Vector3.One;
    private readonly List<MeshRenderer> _partRenderers = new();
    /// <summary>
    /// Emission colours as found in Awake, before a refused hit can tint them, so the glow has the
    /// right colour to fade back to.
    /// </summary>
    private readonly Dictionary<MeshRenderer, Color> _defaultEmissionColors = new();
    // Pieces thrown and not yet counted: a node that dies for good counts them with its death.
    private readonly List<LootFlight> _lootInFlight = new();

    public GatherableData? Data => _data;

    public bool IsDead => _isDead;

    public int CurrentHealth => _currentHealth;

    /// <summary>
    /// The cast keeps the fraction: 2 of 3 health gives about 0.67, where whole-number division
    /// would give 0.
    /// </summary>
    public float HealthRatio => _data is null || _data.MaxHealth == 0 ? 0f : (float)_currentHealth / _data.MaxHealth;

    /// <summary>The stage on show, counted from the first (most broken); -1 when none is left.</summary>
    public int TargetPartIndex => _targetPartIndex;

    private Transform VisualRoot => _visualRoot ?? Transform;

    /// <summary>Where its death is saved; a node placed where another already saves gets a key of its own.</summary>
    public string NodeSaveKey => _nodeSaveKey ??= SaveKeyClaims.Claim(NodeSaveKeyFor(_customNodeID, Transform.Position), this);

    /// <summary>The saved death key of a node with that custom id standing at that place.</summary>
    public static string NodeSaveKeyFor(string? customNodeId, Vector3 position)
    {
        if (!string.IsNullOrEmpty(customNodeId)) return customNodeId + "_Dead";
        // Rounds to whole units, halves to the even number, so (2.5, 0, 3.5) gives
        // Node_2_0_4_Dead. The invariant culture keeps the text the same whatever the device's
        // language.
        return string.Format(CultureInfo.InvariantCulture, "Node_{0}_{1}_{2}_Dead",
            (int)MathF.Round(position.X, MidpointRounding.ToEven),
            (int)MathF.Round(position.Y, MidpointRounding.ToEven),
            (int)MathF.Round(position.Z, MidpointRounding.ToEven));
    }

    protected override void Awake()
    {
        // A node dead for good leaves here, before it can get a health bar or be registered. One
        // that respawns skips the save lookup.
        if (!_respawn && SaveService.Get(NodeSaveKey, false))
        {
            _isDead = true;
            GameObject.SetActive(false);
            return;
        }
        _collider = GetComponent<Collider>();
        // Without data the node stays unregistered and at 0 health, and TakeDamage turns its hits
        // away.
        if (_data is null) return;
        // Taken before a punch or shrink tween can change the scale; ResetNode grows the node back
        // to it.
        _defaultRootScale = VisualRoot.LocalScale;
        foreach (var part in _visualParts)
        {
            if (part is null) continue;
            foreach (var renderer in part.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                _partRenderers.Add(renderer);
                _defaultEmissionColors[renderer] = renderer.Material.EmissionColor;
            }
        }
        if (ServiceLocator.HasService<HealthBarService>())
            ServiceLocator.GetService<HealthBarService>()!.SpawnHealthBar(Transform.Position)?.Initialize(this);
        InitializeHealth();
        InitializeVisualParts();
        Register();
    }

    protected override void OnDestroy() => Unregister();

    public void TakeDamage(int amount, Vector3 hitPoint)
    {
        // Without the pool service a hit is dropped whole, with no damage done.
        if (_isDead || _currentHealth <= 0 || _data is null || !ServiceLocator.HasService<PoolService>()) return;
        HapticService.GenerateHaptic(HapticService.HapticType.Selection);
        var root = VisualRoot;
        // Finishes the last hit's punch and shake first, so that quick hits start from the rest
        // pose and do not add up.
        root.KillTweens(complete: true);
        root.TweenPunchScale(new Vector3(0.16f, -0.08f, 0.16f), 0.25f, 10, 1f);
        root.TweenShakeRotation(0.2f, new Vector3(3f, 0f, 3f), 10, 90f, fadeOut: true);
        if (_data.HitVfxKey != PoolKey.None) ServiceLocator.GetService<PoolService>()!.Spawn(_data.HitVfxKey, hitPoint, Quaternion.Identity);

        // Goes point by point so that loot and stages see each health value on the way. Damage
        // beyond zero is lost: 5 damage on 3 health makes 3 rounds.
        for (var i = 0; i < amount && _currentHealth > 0; i++)
        {
            _currentHealth--;
            OnHealthChanged?.Invoke();
            HandleLootSpawn();
            if (_visualParts.Count > 0 && _hitToBreakCount > 0 && (_data.MaxHealth - _currentHealth) % _hitToBreakCount == 0) RemovePart();
        }
        if (_currentHealth <= 0) Die();
    }

    public void ShowInvalidHitGlow(float duration)
    {
        if (_isDead) return;
        foreach (var renderer in _partRenderers)
        {
            var material = renderer.Material;
            // Stops a fade still running on this material, found through SetTarget, which would
            // otherwise pull the fresh glow back towards the default.
            Tween.Kill(material);
            material.EmissionColor = _invalidHitGlowColor;
            if (_defaultEmissionColors.TryGetValue(renderer, out var original))
                Tween.To(() => material.EmissionColor, c => material.EmissionColor = c, original, duration).SetTarget(material);
        }
    }

    private void InitializeHealth()
    {
        _isDead = false;
        _currentHealth = _data!.MaxHealth;
        if (_collider is not null) _collider.Enabled = true;
        // Whole-number division: 6 health over 3 parts gives 2, so damage 2 and 4 bring up the
        // next stage and damage 6 removes the last. With fewer health points than parts it is 0,
        // and TakeDamage tests for that before its modulo.
        _hitToBreakCount = _visualParts.Count == 0 ? 0 : _currentHealth / _visualParts.Count;
        _lootAccumulator = 0f;
        _lootPerHit = (float)_data.DropCount / _data.MaxHealth;
    }

    private void InitializeVisualParts()
    {
        // The last part in the list is the intact look; damage walks the index down to the first.
        for (var i = 0; i < _visualParts.Count; i++) _visualParts[i]?.SetActive(i == _visualParts.Count - 1);
        _targetPartIndex = _visualParts.Count - 1;
    }

    private void HandleLootSpawn()
    {
        // Carries the fraction over: 3 drops over 2 health is 1.5 a hit, so the first hit throws 1
        // piece and keeps 0.5, and the second throws 2.
        _lootAccumulator += _lootPerHit;
        var pieces = (int)MathF.Floor(_lootAccumulator);
        if (pieces < 1) return;
        _lootAccumulator -= pieces;
        for (var i = 0; i < pieces; i++) TrySpawnLoot();
    }

    private void RemovePart()
    {
        // The first part stays while there is health left, so that a damaged node still has
        // something to show.
        if (_targetPartIndex < 0 || (_targetPartIndex == 0 && _currentHealth > 0)) return;
        var current = _visualParts[_targetPartIndex];
        if (current is not null)
        {
            var animator = current.GetComponent<Animator>();
            if (animator is not null) animator.Enabled = false;
            current.SetActive(false);
        }
        if (_targetPartIndex > 0) _visualParts[_targetPartIndex - 1]?.SetActive(true);
        _targetPartIndex--;
    }

    private void TrySpawnLoot()
    {
        if (!ServiceLocator.HasService<PoolService>() || !ServiceLocator.HasService<Player>()) return;
        var key = _data!.DropItemKey;
        var origin = Transform.Position;
        var piece = ServiceLocator.GetService<PoolService>()!.Spawn(key, origin + new Vector3(0f, LootRiseHeight, 0f), Quaternion.Identity);
        if (piece is null) return;
        var flight = new LootFlight(key);
        // Listed before the tweens start, so the death that the same hit may bring can count it.
        _lootInFlight.Add(flight);
        var circle = Chance.InsideUnitCircle;
        var landing = new Vector3(origin.X + 1.5f * circle.X, origin.Y + 1.5f, origin.Z + 1.5f * circle.Y);
        piece.Transform.TweenJump(landing, 2f, 1, LootJumpSeconds).OnComplete(() =>
        {
            // The player is looked up when the jump ends, so the piece flies to where the player
            // stands then, not to where it stood at the hit.
            var player = ServiceLocator.HasService<Player>() ? ServiceLocator.GetService<Player>() : null;
            var target = (player is not null ? player.Transform.Position : piece.Transform.Position) + Vector3.UnitY;
            piece.Transform.TweenMove(target, LootFlySeconds).SetEase(Ease.InBack).OnComplete(() => Land(flight, piece));
        });
    }

    private void Land(LootFlight flight, GameObject piece)
    {
        _lootInFlight.Remove(flight);
        // Adds nothing for a piece that Die counted while it was in the air; the piece itself
        // still goes back to the pool.
        Count(flight);
        if (ServiceLocator.HasService<PoolService>()) ServiceLocator.GetService<PoolService>()!.Despawn(flight.Key, piece);
    }

    private static void Count(LootFlight flight)
    {
        if (flight.Counted) return;
        flight.Counted = true;
        if (ServiceLocator.HasService<InventoryService>()) ServiceLocator.GetService<InventoryService>()!.AddItem(flight.Key, 1);
    }

    private void Die()
    {
        // Listeners run with health at 0 but IsDead still false.
        OnBreak?.Invoke(this);
        _isDead = true;
        if (!_respawn)
        {
            // Counted before the death is saved: a run that ends now keeps both, never the death without its loot.
            foreach (var flight in _lootInFlight) Count(flight);
            SaveService.Set(NodeSaveKey, true);
        }
        GetComponent<QuestInteractable>()?.InteractAndComplete();
        if (_collider is not null) _collider.Enabled = false;
        var root = VisualRoot;
        // Completes the hit tweens so that they do not fight the shrink.
        root.KillTweens(complete: true);
        // The routine runs on this behaviour, so a respawning node keeps its GameObject active
        // while its collider and registration are gone.
        if (_respawn) StartRoutine(Respawn());
        else root.TweenScale(Vector3.Zero, 0.2f).SetEase(Ease.InBack).OnComplete(() => root.GameObject.SetActive(false));
        Unregister();
    }

    private IEnumerator Respawn()
    {
        yield return new WaitForSeconds(_data!.RespawnTime);
        ResetNode();
    }

    private void ResetNode()
    {
        _isDead = false;
        if (_collider is not null) _collider.Enabled = true;
        var root = VisualRoot;
        root.LocalScale = Vector3.Zero;
        InitializeHealth();
        if (_visualParts.Count > 0) InitializeVisualParts();
        // Killed without completing, since a completed tween could overwrite the zero scale just
        // set.
        root.KillTweens();
        root.TweenScale(_defaultRootScale, 0.5f).SetEase(Ease.OutBack);
        Register();
    }

    private void Register()
    {
        if (ServiceLocator.HasService<ResourceService>()) ServiceLocator.GetService<ResourceService>()!.RegisterGatherable(this);
    }

    private void Unregister()
    {
        if (ServiceLocator.HasService<ResourceService>()) ServiceLocator.GetService<ResourceService>()!.UnregisterGatherable(this);
    }

}
