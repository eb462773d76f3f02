using System.Globalization;
using Rackside.Game;

namespace Rackside.Tests.Game.Checkout;

[Collection(WorldCollection.Name)]
public sealed class MoneyDriftTests
{
    /// <summary>
    /// Two hundred customers with random baskets pay by cash or card; the player hands back exact change or a
    /// little too much, charges the bill or less. The balance must equal the start plus every booked income, to
    /// the cent, with each income worked out here in decimal arithmetic.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(2024)]
    public void Cash_equals_the_start_plus_the_booked_incomes_over_two_hundred_payments(int seed)
    {
        using var f = new TillFixture(seed: seed, cash: 150f);
        var draw = new Draws((uint)seed);
        decimal expected = 150m;
        decimal income = 0m;
        DB.TotalIncome = 0f;
        for (int i = 0; i < 200; i++)
        {
            int items = draw.Next(1, 5);
            decimal bill = 0m;
            for (int k = 0; k < items; k++)
            {
                decimal price = draw.Next(99, 6000) / 100m;
                bill += price;
                f.Scan((float)price);
            }
            Assert.Equal(MonitorUI.Money((float)bill), f.Monitor.totalBillText!.text);
            decimal earned;
            if (draw.Next(2) == 0)
            {
                int multiple = draw.Next(1, 6);
                TillFixture.NextMultiple(multiple);
                EventsManager.DOFireOnPaymentRecieved(PaymentMethod.Cash);
                f.Step();
                decimal received = Math.Ceiling(bill * multiple);
                decimal due = received - bill;
                decimal excess = draw.Next(4) == 0 ? draw.Next(0, 300) / 100m : 0m;
                f.HandBack(due + excess);
                UiAutomation.Click("CashOkayBtn");
                earned = bill - excess;
            }
            else
            {
                EventsManager.DOFireOnPaymentRecieved(PaymentMethod.Card);
                f.Step();
                decimal charged = draw.Next(4) == 0 ? Math.Round(bill * 0.8m, 2) : bill;
                f.Type(charged.ToString("0.##", CultureInfo.InvariantCulture));
                UiAutomation.Click("CardOkayBtn");
                earned = charged;
            }
            Assert.Equal(i + 1, f.PaymentsCompleted);
            expected += earned;
            income += earned;
            Assert.Equal(expected, Math.Round((decimal)DB.Cash, 2));
            f.Step();
        }
        Assert.Equal(expected, Math.Round((decimal)DB.Cash, 2));
        Assert.Equal(income, Math.Round((decimal)DB.TotalIncome, 2));
        Assert.Empty(f.Instructions);
        Assert.Empty(f.Generator.change);
        f.AssertNoErrors();
    }

    /// <summary>
    /// The test's own choices (baskets, methods, excess), kept apart from the game's random source, which the
    /// fixture reseeds to pick each customer's cash.
    /// </summary>
    private sealed class Draws(uint seed)
    {
        private uint _state = seed * 2654435761u + 1u;

        /// <summary>Uniform in [min, max).</summary>
        public int Next(int min, int max)
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return min + (int)(_state % (uint)(max - min));
        }

        public int Next(int max) => Next(0, max);
    }
}
