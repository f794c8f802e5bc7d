using System.Numerics;
using Engine;
using Resort.Game.Framework.Focus;
using Resort.Game.Framework.Quests;
using Resort.Game.Framework.Saves;
using Resort.Game.Framework.Services;
using Resort.Game.World.Guests;
using Resort.Game.World.Rooms;

namespace Resort.Game.World.Reception;

/// <summary>
/// The reception's queue: places waiting guests on a row of queue points and checks the front one in, sending it to
/// the first free room and putting a coin on the coin stack.
/// </summary>
public sealed class CheckInStation : Behaviour
{
    public const string FirstCheckInKey = "IsFirstCustomerCheckedIn";
    public const float FirstCheckInFocusSeconds = 13f;

    public List<Transform> _queuePoints = new();
    public Transform? _deskLookPoint;
    public float _arrivalThreshold = 0.5f;
    public QuestInteractable? _questInteractable;
    public CoinStack? _coinStack;

    private readonly List<CustomerController> _customersInQueue = new();
    private readonly Saveable<bool> _isFirstCustomerCheckedIn = new(FirstCheckInKey, false);

    public IReadOnlyList<CustomerController> CustomersInQueue => _customersInQueue;

    public bool IsFirstCustomerCheckedIn
    {
        get => _isFirstCustomerCheckedIn.Value;
        set => _isFirstCustomerCheckedIn.Value = value;
    }

    /// <summary>Queues a guest at the end of the queue; a full queue turns it away.</summary>
    public void AddToQueue(CustomerController customer)
    {
        if (!TryJoinQueue(customer)) customer.QueueRefused(this);
    }

    /// <summary>Queues the guest when there is a free slot; false when the queue is full.</summary>
    public bool TryJoinQueue(CustomerController customer)
    {
        if (_customersInQueue.Count >= _queuePoints.Count) return false;
        if (_customersInQueue.Contains(customer)) return true;
        _customersInQueue.Add(customer);
        customer.ChangeState(CustomerState.InQueue);
        return true;
    }

    public bool HasCustomers() => _customersInQueue.Count > 0;

    public bool HasAvailableRoom() => Registry?.GetFirstAvailableBuilding() is not null;

    public bool IsFrontCustomerReady()
    {
        if (_customersInQueue.Count == 0 || _queuePoints.Count == 0) return false;
        var front = _customersInQueue[0];
        if (!IsAlive(front)) return false;
        var offset = front.Transform.Position - _queuePoints[0].Position;
        return new Vector2(offset.X, offset.Z).Length() <= _arrivalThreshold;
    }

    public bool TryProcessFrontCustomer() => IsFrontCustomerReady() && CheckIn(_customersInQueue[0]);

    protected override void Update()
    {
        var look = (_deskLookPoint ?? Transform).Position;
        for (var i = 0; i < _customersInQueue.Count; i++)
        {
            var customer = _customersInQueue[i];
            if (!IsAlive(customer) || !customer.GameObject.ActiveInHierarchy)
            {
                _customersInQueue.RemoveAt(i);
                i--;
                continue;
            }
            customer.MoveToQueueSlot(_queuePoints[Math.Min(i, _queuePoints.Count - 1)].Position, look);
        }
    }

    private bool CheckIn(CustomerController customer)
    {
        // Its event plays the check-in sound: an attempt that finds no room is no check-in.
        if (Registry?.GetFirstAvailableBuilding() is not { } room) return false;
        _questInteractable?.InteractAndComplete();
        _customersInQueue.Remove(customer);
        _coinStack?.PushCoin();
        customer.MoveToTarget(room.InteractionPoint.Position);
        room.StartActivity(customer);
        if (!IsFirstCustomerCheckedIn)
        {
            if (ServiceLocator.HasService<TargetFocusService>())
                ServiceLocator.GetService<TargetFocusService>()!.Focus(customer.Transform, FirstCheckInFocusSeconds, null, true);
            IsFirstCustomerCheckedIn = true;
        }
        return true;
    }

    private static BuildingManager? Registry => ServiceLocator.HasService<BuildingManager>() ? ServiceLocator.GetService<BuildingManager>() : null;
}
