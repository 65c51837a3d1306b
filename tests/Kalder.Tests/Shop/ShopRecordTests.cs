/*
 * Tests the thin views that the wardrobe and the calendar have on the save record. One theory runs
 * the same steps for discs, outfits and taunts, each described by a set of delegates, and goes
 * through a save and a load in a temporary folder. The calendar test works on a record in memory.
 */
using Kalder.Tests.Save;

namespace Kalder.Tests.Shop;

/// <summary>The wardrobe's view of the save record: what it unlocks and wears is the record's, and stays after a reload.</summary>
public class ShopRecordTests
{
    /// <summary>
    /// The delegates take the view or record as an argument, so after a reload they read whatever
    /// Var holds then, not an object captured earlier.
    /// </summary>
    public sealed record Kind(string name, Action<ShopRecord, string> unlock, Func<ShopRecord, string, bool> owns,
        Action<ShopRecord, string> wear, Func<Var.SaveData, List<string>> owned, Func<Var.SaveData, string> worn)
    {
        public override string ToString() => name;
    }

    public static TheoryData<Kind> Kinds => new()
    {
        new Kind("disc", (r, n) => r.UnlockPuck(n), (r, n) => r.OwnsPuck(n), (r, n) => r.currentPuck = n, d => d.unlockedPucks, d => d.currentPuck),
        new Kind("outfit", (r, n) => r.UnlockOutfit(n), (r, n) => r.OwnsOutfit(n), (r, n) => r.currentOutfit = n, d => d.unlockedOutfits, d => d.currentOutfit),
        new Kind("taunt", (r, n) => r.UnlockTaunt(n), (r, n) => r.OwnsTaunt(n), (r, n) => r.currentTaunt = n, d => d.unlockedTaunts, d => d.currentTaunt),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_item_unlocked_and_worn_through_the_view_is_in_the_saved_record(Kind kind)
    {
        using var folder = new SaveTestFolder();
        Var.Load();
        int before = kind.owned(Var.saveData).Count;
        Assert.False(kind.owns(Var.shop, "Comet"));

        kind.unlock(Var.shop, "Comet");
        // Unlocking twice must leave one entry, which the count of before + 1 checks after the
        // reload.
        kind.unlock(Var.shop, "Comet");
        kind.wear(Var.shop, "Comet");
        Var.Save();
        Var.Load();

        Assert.True(kind.owns(Var.shop, "Comet"));
        Assert.Equal(before + 1, kind.owned(Var.saveData).Count);
        Assert.Equal("Comet", kind.worn(Var.saveData));
    }

    [Fact]
    public void A_claim_booked_late_in_the_evening_counts_for_that_day()
    {
        var record = new Var.SaveData { claimedDailies = 8 };
        // One second before midnight the time is dropped without rounding up: the claim is stored
        // as 9 May and the count goes from 8 to 9.
        new CalendarRecord(record).RecordClaim(new DateTime(2026, 5, 9, 23, 59, 59, DateTimeKind.Local));
        Assert.Equal((9, new DateTime(2026, 5, 9)), (record.claimedDailies, record.lastClaim));
    }
}
