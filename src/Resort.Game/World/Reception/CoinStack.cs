/*
 * Keeps a saved pile of pooled coins on a grid of slots and pays them out when the player walks
 * in. Start resolves the pool kind, builds the slots and then restores the saved coins. PushCoin
 * fills the next slot and lets Drop animate the fall, while Collect empties the pile from the top
 * and hands each coin to Fly, which returns it to the pool. Coins join and leave only at the end
 * of the list, so its count is also the index of the next free slot. Payment happens in Collect,
 * so the animations carry no money.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Resort.Game.Framework.Currency;
using Resort.Game.Framework.Events;
using Resort.Game.Framework.Pools;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.Framework.Utilities;

namespace Resort.Game.World.Reception;

/// <summary>
/// The reception's coins: each check-in drops one into the next place of a fixed grid, layer by layer; the player
/// walking in collects them all, one after another. The count is saved, so the pile comes back after a restart.
/// </summary>
public sealed class CoinStack : Behaviour
{
    public const float CollectHeight = 0.5f;

    public Transform? _stackOrigin;
    public int _columns = 7;
    public int _rows = 4;
    public int _maxLayers = 5;
    public float _xMin = -0.8f;
    public float _xMax = 0.8f;
    public float _zMin = -0.8f;
    public float _zMax = 0.8f;
    public float _layerYOffset = 0.144f;
    public float _spawnFromHeight = 1.5f;
    public float _spawnAnimDuration = 0.25f;
    public float _collectAnimDuration = 0.18f;
    public float _collectDelayBetweenCoins = 0.05f;
    public int _currencyPerCoin = 5;
    public CurrencyType _currencyType = CurrencyType.Money;
    public string _coinPoolKey = nameof(PoolKey.Money);
    public string _saveKey = "CoinStack_Count";
    public GameEvent? collectMoneyGameEvent;

    private Transform[] _slots = [];
    /// <summary>
    /// The coin at index i belongs to slot i; adding or removing anywhere but at the end would
    /// break this match.
    /// </summary>
    private readonly List<GameObject> _stackedCoins = new();
    /// <summary>
    /// True from the first coin taken until the pile is empty, so entering the trigger again starts
    /// no second Collect.
    /// </summary>
    private bool _isCollecting;
    private PoolKey _coinKey;

    public int Count => _stackedCoins.Count;

    public int SlotCount => _slots.Length;

    public bool IsCollecting => _isCollecting;

    public Transform Slot(int index) => _slots[index];

    protected override void Start()
    {
        // Enum.TryParse also accepts numeric text, so IsDefined is needed to turn away a number
        // that has no named member.
        if (!Enum.TryParse(_coinPoolKey, out _coinKey) || !Enum.IsDefined(_coinKey))
        {
            Debug.LogWarning($"[CoinStack] \"{_coinPoolKey}\" names no pooled kind; the stack shows no coins.");
            _coinKey = PoolKey.None;
        }
        // The slots must exist before the loop below, which reads their positions and is bounded
        // by their number.
        BuildGrid();
        var saved = SaveService.Get(_saveKey, 0);
        for (var i = 0; i < saved && i < _slots.Length; i++)
        {
            var coin = SpawnCoin(_slots[i].Position);
            if (coin is null) break;
            coin.Transform.SetParent(_slots[i], false);
            coin.Transform.LocalPosition = Vector3.Zero;
            coin.Transform.LocalRotation = Quaternion.Identity;
            _stackedCoins.Add(coin);
        }
    }

    private void BuildGrid()
    {
        var origin = _stackOrigin ?? Transform;
        var perLayer = _columns * _rows;
        // The step divides the width by the gaps, not the columns: 7 columns over 1.6 units stand
        // about 0.267 apart. A single column has no gap, so it takes a step of 0 and sits at _xMin
        // instead of dividing by zero.
        var columnStep = _columns < 2 ? 0f : (_xMax - _xMin) / (_columns - 1);
        var rowStep = _rows < 2 ? 0f : (_zMax - _zMin) / (_rows - 1);
        // The default 7 x 4 x 5 gives 140 slots. A zero or negative product gives an empty array,
        // so the loop that divides by perLayer does not run.
        _slots = new Transform[Math.Max(0, perLayer * _maxLayers)];
        for (var i = 0; i < _slots.Length; i++)
        {
            // Slot 30 with 28 per layer is layer 1, rest 2, which is column 2 of row 0: x about
            // -0.267, y 0.144, z -0.8.
            var layer = i / perLayer;
            var rest = i % perLayer;
            var slot = new GameObject("Slot_" + i.ToString("000", CultureInfo.InvariantCulture));
            slot.Transform.SetParent(origin, false);
            slot.Transform.LocalPosition = new Vector3(_xMin + rest % _columns * columnStep, layer * _layerYOffset, _zMin + rest / _columns * rowStep);
            _slots[i] = slot.Transform;
        }
    }

    public void PushCoin()
    {
        var index = _stackedCoins.Count;
        // A full grid takes no further coin, and neither the list nor the saved count changes.
        if (index >= _slots.Length) return;
        var place = _slots[index];
        var coin = SpawnCoin(place.Position + new Vector3(0, _spawnFromHeight, 0));
        if (coin is null) return;
        // The world position is kept, so the coin stays above its slot and has a height to fall
        // from.
        coin.Transform.SetParent(place, true);
        _stackedCoins.Add(coin);
        StartRoutine(Drop(coin, place));
        SaveService.Set(_saveKey, _stackedCoins.Count);
    }

    private IEnumerator Drop(GameObject coin, Transform place)
    {
        var from = coin.Transform.Position;
        var to = place.Position;
        var elapsed = 0f;
        while (elapsed < _spawnAnimDuration)
        {
            if (!IsAlive(coin)) yield break;
            coin.Transform.Position = Vector3.Lerp(from, to, SmoothStep(elapsed / _spawnAnimDuration));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        // Collect detaches a coin from its slot, so one taken during its fall must not be snapped
        // here: without a parent, a local position of zero is the world's origin.
        if (!IsAlive(coin) || coin.Transform.Parent != place) yield break;
        coin.Transform.LocalPosition = Vector3.Zero;
        coin.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || _stackedCoins.Count == 0 || _isCollecting) return;
        StartRoutine(Collect(other.Transform));
    }

    private IEnumerator Collect(Transform player)
    {
        _isCollecting = true;
        // The count is read again on each pass, so a coin pushed during the wait is collected by
        // this same run, and the event is raised again when the pile empties again.
        while (_stackedCoins.Count > 0)
        {
            var coin = _stackedCoins[^1];
            _stackedCoins.RemoveAt(_stackedCoins.Count - 1);
            // Detaching with the world position kept lets the flight start where the coin lies.
            coin.Transform.SetParent(null, true);
            // The coin is paid as it leaves the stack, in one commit with the count: a run ended mid-flight loses nothing.
            using (SaveService.Batch())
            {
                if (ServiceLocator.HasService<CurrencyService>())
                    ServiceLocator.GetService<CurrencyService>()!.AddCurrency(_currencyType, _currencyPerCoin, false);
                SaveService.Set(_saveKey, _stackedCoins.Count);
            }
            // Each flight is its own routine. With 0.05 s between coins and 0.18 s per flight,
            // several are in the air together.
            StartRoutine(Fly(coin, player));
            // Raised with the last coin's payment, in the same frame: a run ended before a later frame would leave
            // the stack empty and the event never raised, and an empty stack is never collected again.
            if (_stackedCoins.Count == 0) collectMoneyGameEvent?.Raise();
            yield return Helpers.GetWait(_collectDelayBetweenCoins);
        }
        _isCollecting = false;
    }

    private IEnumerator Fly(GameObject coin, Transform player)
    {
        var from = coin.Transform.Position;
        var elapsed = 0f;
        while (elapsed < _collectAnimDuration)
        {
            if (!IsAlive(coin)) yield break;
            // The target is read every frame, so the coin follows a moving player; if the player
            // is gone, it stays at its starting point until it is despawned.
            var to = IsAlive(player) ? player.Position + new Vector3(0, CollectHeight, 0) : from;
            coin.Transform.Position = Vector3.Lerp(from, to, SmoothStep(elapsed / _collectAnimDuration));
            yield return null;
            elapsed += Time.DeltaTime;
        }
        if (IsAlive(coin) && ServiceLocator.HasService<PoolService>()) ServiceLocator.GetService<PoolService>()!.Despawn(_coinKey, coin);
    }

    /// <summary>
    /// Gives null without a valid kind or a pool service. Start then stops restoring, and PushCoin
    /// leaves before it touches the count.
    /// </summary>
    private GameObject? SpawnCoin(Vector3 position) =>
        _coinKey != PoolKey.None && ServiceLocator.HasService<PoolService>()
            ? ServiceLocator.GetService<PoolService>()!.Spawn(_coinKey, position, Quaternion.Identity)
            : null;

    /// <summary>
    /// Eases in and out: 0.25 becomes about 0.156, 0.5 stays 0.5. The clamp keeps the result
    /// between 0 and 1.
    /// </summary>
    private static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
