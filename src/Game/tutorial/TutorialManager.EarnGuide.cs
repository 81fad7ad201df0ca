using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Tutorial;

// While a step waits for something the player must earn or do on the floor (money for a price, a quest
// still running), the arrow leads through the bank's loop instead of leaving a new player without a hint.
public sealed partial class TutorialManager
{
    // Notes on a counter's pile worth a walk even while customers wait.
    public const int CollectAtNotes = 8;
    // Notes in hand worth a walk to the vault even while customers wait.
    public const int DepositAtNotes = 15;
    // Customers a ticket machine sends on in one go: the checkout's queue.
    public const int CustomersPerRound = 4;

    // A ticket machine's queue never ends while the checkout waits: after this long, the checkout's turn.
    public const float StayAtCounterSeconds = 20f;
    // The gap while the next customer in a queue steps up to the counter.
    public const float NextCustomerSeconds = 4f;

    private Transform? _led;
    private ServeBuilding? _serving;
    private float _servingSince, _servingSeen;
    private int _servedHere;
    private bool _servingHad;

    /// <summary>Points the arrow at <paramref name="target"/>, or takes away its own lead for none.</summary>
    private void Lead(Transform? target, float yOffset)
    {
        if (target is null)
        {
            StopLeading();
            return;
        }
        _led = target;
        if (Arrow is { IsOpened: true } arrow && arrow.Target == target) return;
        ArrowOn(target, yOffset);
    }

    /// <summary>Closes the arrow if it still shows a lead of ours; an arrow a step aimed since stays.</summary>
    private void StopLeading()
    {
        if (_led is not null && Arrow?.Target == _led) ArrowOff();
        _led = null;
    }

    /// <summary>Leads toward finishing <paramref name="quest"/>, or toward earning money; false when it has no lead.</summary>
    private bool LeadToward(MiniQuestProgressData quest)
    {
        var key = quest.questKey;
        switch (key.QuestType)
        {
            case QuestType.EarnMoney:
                return LeadToEarning();
            case QuestType.ServeCustomer when key.BuildingType is { } type && Building(type) is ServeBuilding { IsUnlocked: true, snapZone: { } zone }:
                Lead(zone.Transform, 0f);
                return true;
            case QuestType.Unlock when key.BuildingType is { } type && Building(type)?.dropZone is { } zone && IsPayable(zone):
                if (zone.CanCoverAllOfCurrencies()) Lead(zone.Transform, YOffsetForDropZone);
                else LeadToEarning();
                return true;
            default:
                return false;
        }
    }

    private static bool IsPayable(DropZone zone) =>
        !zone.IsUnlocked && !zone.IsLocked && zone.isDefaultEnabled && zone.GameObject.ActiveInHierarchy;

    /// <summary>
    /// The bank's loop: notes in a full hand to the vault, a grown pile to the hand, a waiting customer to
    /// the counter nobody staffs, then whatever notes are left, then a counter to wait at.
    /// </summary>
    private bool LeadToEarning()
    {
        var target = EarnTarget(out float offset);
        Lead(target, offset);
        return target is not null;
    }

    private Transform? EarnTarget(out float offset)
    {
        offset = 0f;
        if (BuildingManager.Instance is not { } buildings || GlobalObjectManager.Player is not { } player) return null;
        var hand = player.moneyTransporterHandler is PlayerMoneyTransporterHandler { moneyGun.moneys: { } m } ? m : null;
        var vault = buildings.GetBuilding(BuildingType.Vault);
        var vaultPoint = vault?.lookPoint ?? vault?.Transform;
        if (hand is not null && (hand.IsFull || hand.BarCount >= DepositAtNotes) && vaultPoint is not null)
        {
            _serving = null;
            offset = 2f;
            return vaultPoint;
        }
        // Walking off after every customer wastes the round: a ticket machine sends a checkout's queue on,
        // a checkout is served until its queue is empty.
        float now = World.Clock.Time;
        if (_serving is { hasWorker: false, snapZone: { } seat } counter)
        {
            if (counter.HasCustomer) _servingSeen = now;
            else if (_servingHad) _servedHere++;
            _servingHad = counter.HasCustomer;
            bool flowing = now - _servingSeen < NextCustomerSeconds;
            bool stay = counter is CheckOut checkout ? !checkout.IsOrWillMax : _servedHere < CustomersPerRound && now - _servingSince < StayAtCounterSeconds;
            if (flowing && stay) return seat.Transform;
        }
        _serving = null;
        var at = player.Transform.Position;
        var pile = NearestPile(buildings, at, out int notes);
        if (pile is not null && notes >= CollectAtNotes) return pile;
        if ((WaitingCounter<CheckOut>(buildings, at) ?? WaitingCounter<ServeBuilding>(buildings, at)) is { } waiting)
        {
            _serving = waiting;
            _servingSince = _servingSeen = now;
            _servedHere = 0;
            _servingHad = true;
            return waiting.snapZone!.Transform;
        }
        if (pile is not null) return pile;
        if (hand is { IsEmpty: false } && vaultPoint is not null)
        {
            offset = 2f;
            return vaultPoint;
        }
        return FirstManualCounter(buildings);
    }

    private static Transform? NearestPile(BuildingManager buildings, Vector3 at, out int notes)
    {
        notes = 0;
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in buildings.bankBuildings)
        {
            if (b is not CheckOut { IsUnlocked: true, moneyStack.moneys: { IsEmpty: false } pile }) continue;
            var point = pile.staticItemPosition ?? pile.Transform;
            float d = Vector3.DistanceSquared(at, point.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = point;
            notes = pile.BarCount;
        }
        return best;
    }

    // A checkout's customer pays at once; a ticket machine's only sends one on, so checkouts come first.
    private static ServeBuilding? WaitingCounter<T>(BuildingManager buildings, Vector3 at) where T : ServeBuilding
    {
        ServeBuilding? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in buildings.bankBuildings)
        {
            if (b is not T { IsUnlocked: true, hasWorker: false, HasCustomer: true, snapZone: { } zone } counter) continue;
            float d = Vector3.DistanceSquared(at, zone.Transform.Position);
            if (d >= bestDistance) continue;
            bestDistance = d;
            best = counter;
        }
        return best;
    }

    // Where the next customer will need the player: the first counter, in the bank's order, that nobody staffs.
    private static Transform? FirstManualCounter(BuildingManager buildings)
    {
        foreach (var b in buildings.bankBuildings)
            if (b is ServeBuilding { IsUnlocked: true, hasWorker: false, snapZone: { } zone }) return zone.Transform;
        return null;
    }
}
