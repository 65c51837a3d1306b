namespace Kalder.Core;

/// <summary>
/// The wardrobe's part of the save record: the discs, outfits and taunts owned, the one of each worn, and the team
/// colour. The shop and the rewards read and change the record through it (<see cref="Var.shop"/>), never its other
/// fields. A view holds no state of its own: it reads and writes the record it was made over.
/// </summary>
public readonly struct ShopRecord(Var.SaveData record)
{
    public string currentPuck { get => record.currentPuck; set => record.currentPuck = value; }
    public string currentOutfit { get => record.currentOutfit; set => record.currentOutfit = value; }
    public string currentTaunt { get => record.currentTaunt; set => record.currentTaunt = value; }
    public string currentColor { get => record.currentColor; set => record.currentColor = value; }
    /// <summary>Colour switches made so far (the first few are free).</summary>
    public int colorSwitched => record.colorSwitched;

    public bool OwnsPuck(string name) => record.unlockedPucks.Contains(name);
    public bool OwnsOutfit(string name) => record.unlockedOutfits.Contains(name);
    public bool OwnsTaunt(string name) => record.unlockedTaunts.Contains(name);

    /// <summary>The disc becomes the player's; owning it twice changes nothing.</summary>
    public void UnlockPuck(string name) => AddOnce(record.unlockedPucks, name);
    public void UnlockOutfit(string name) => AddOnce(record.unlockedOutfits, name);
    public void UnlockTaunt(string name) => AddOnce(record.unlockedTaunts, name);

    private static void AddOnce(List<string> owned, string name)
    {
        if (!owned.Contains(name)) owned.Add(name);
    }
}

/// <summary>The daily calendar's part of the save record: how many days were claimed and when the last one was (<see cref="Var.calendar"/>).</summary>
public readonly struct CalendarRecord(Var.SaveData record)
{
    public int claimedDailies => record.claimedDailies;
    public DateTime lastClaim => record.lastClaim;

    /// <summary>Books a claim made at <paramref name="now"/>: that day at 00:00, one more claimed day.</summary>
    public void RecordClaim(DateTime now)
    {
        record.lastClaim = now.Date;
        record.claimedDailies++;
    }
}
