/*
 * Runs the same payment scenarios at the checkout and at the cash machine. A customer owes ten
 * notes, they land as long as the pile has room, and the paid event comes once the last one is
 * down. New builds either site and wraps it in a Payee, which offers one pile, one arrival
 * delegate and one list filled by the site's own paid event. The tests then fill or empty the pile
 * by hand and step frames.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>What a customer pays onto a pile, at the checkout (worked) and at the cash machine alike.</summary>
public class PaymentTests
{
    public enum Site
    {
        Checkout,
        Atm,
    }

    private sealed class Payee : IDisposable
    {
        public required SceneWorld W;
        public required LayoutedStack<WorldMoney> Pile;
        public required Action<IServable> Arrive;
        /// <summary>
        /// What Dispose releases: the rig for the checkout, the world itself for the cash machine.
        /// W is therefore not disposed separately.
        /// </summary>
        public required IDisposable Owner;
        public readonly List<IServable> Paid = new();

        public NotePayer NewCustomer()
        {
            var payer = new GameObject("Customer").AddComponent(new NotePayer());
            Arrive(payer);
            return payer;
        }

        public void Fill(int notes)
        {
            // The result of TryAddItem is ignored, so callers keep within the capacity: 15 and
            // then 5 notes make exactly 20.
            for (int i = 0; i < notes; i++) Pile.TryAddItem(new GameObject("Old").AddComponent(new WorldMoney()));
        }

        public void Take(int notes)
        {
            for (int i = 0; i < notes; i++) Pile.RemoveItem()?.GameObject.Destroy();
        }

        public bool RunUntil(Func<bool> condition, int maxFrames = 900)
        {
            // The condition is tested before each step, so one that already holds costs no frame,
            // and once more after the last step.
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                W.StepFrames(1);
            }
            return condition();
        }

        public void Dispose()
        {
            Owner.Dispose();
        }
    }

    private static Payee New(Site site, int capacity, int perCustomer, float dropSeconds)
    {
        Payee payee;
        if (site == Site.Checkout)
        {
            var rig = CheckoutTests.NewRig(capacity, perCustomer, dropSeconds: dropSeconds);
            // The checkout has to be started before it serves; the cash machine below gets no such
            // call.
            rig.Checkout.StartMachine();
            payee = new Payee { W = rig.W, Pile = rig.Pile, Arrive = rig.Checkout.OnCustomerReached, Owner = rig };
            rig.Checkout.onCustomerPaid += payee.Paid.Add;
        }
        else
        {
            var (w, atm, pile) = AtmTests.NewAtm(capacity, perCustomer, dropSeconds);
            payee = new Payee { W = w, Pile = pile, Arrive = atm.OnCustomerReached, Owner = w };
            atm.onAtmCustomerPaid += payee.Paid.Add;
        }
        return payee;
    }

    public static TheoryData<Site, float> SitesAndDrops => new()
    {
        { Site.Checkout, 0.5f },
        { Site.Atm, 0.5f },
        // Shorter than a frame per note: several notes a frame.
        { Site.Checkout, 0.02f },
        { Site.Atm, 0.02f },
    };

    [Theory]
    [MemberData(nameof(SitesAndDrops))]
    public void A_payment_that_fills_the_pile_lands_every_owed_note_when_a_note_is_taken_midway(Site site, float dropSeconds)
    {
        using var p = New(site, capacity: 20, perCustomer: 10, dropSeconds);
        // Leaves room for five of the ten owed notes.
        p.Fill(15);
        var customer = p.NewCustomer();
        Assert.True(p.RunUntil(() => customer.Paid > 0));
        // With the short drop time several notes can land in the first paying frame, but never
        // more than the five free places.
        Assert.InRange(customer.Paid, 1, 5);
        p.Take(1);

        // The pile fills with one note more than before; the other four stay owed and the customer stays.
        Assert.True(p.RunUntil(() => p.Pile.IsFull));
        p.W.StepFrames(120);
        Assert.Equal(6, customer.Paid);
        Assert.Equal(20, p.Pile.BarCount);
        Assert.Empty(p.Paid);

        // Ten free places take the four notes still owed, so the pile ends at 20 - 10 + 4 = 14.
        p.Take(10);
        Assert.True(p.RunUntil(() => p.Paid.Count == 1));
        Assert.Same(customer, p.Paid[0]);
        Assert.Equal(10, customer.Paid);
        Assert.Equal(15 + 10 - 11, p.Pile.BarCount);
    }

    [Theory]
    [InlineData(Site.Checkout, false)]
    [InlineData(Site.Atm, false)]
    [InlineData(Site.Checkout, true)]
    [InlineData(Site.Atm, true)]
    public void A_payment_due_at_a_full_pile_waits_and_completes_once_room_is_made(Site site, bool fillsDuringTheCircle)
    {
        using var p = New(site, capacity: 20, perCustomer: 10, dropSeconds: 0.5f);
        p.Fill(fillsDuringTheCircle ? 15 : 20);
        var customer = p.NewCustomer();
        if (fillsDuringTheCircle)
        {
            // The circle takes half a second; the pile is topped up before it completes.
            p.W.StepFrames(6);
            Assert.Equal(0, customer.Paid);
            p.Fill(5);
        }
        p.W.StepFrames(180);
        // The customer has waited at a full pile: nothing is paid and no payment is reported as
        // complete.
        Assert.Equal(0, customer.Paid);
        Assert.Empty(p.Paid);

        p.Take(10);
        Assert.True(p.RunUntil(() => p.Paid.Count == 1));
        Assert.Equal(10, customer.Paid);
        Assert.Equal(20, p.Pile.BarCount);
    }
}
