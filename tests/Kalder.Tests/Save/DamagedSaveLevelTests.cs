using System.Globalization;
using Kalder.Tests.Match;
using Xunit.Abstractions;
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

/// <summary>
/// Damaged records of odd versions, written as files by our writer or the legacy formatter, loaded at
/// start-up as the game does and played by the bot through one headless level to its end. Set
/// KALDER_SAVE_FUZZ_CASES for a longer run than the few cases kept here.
/// </summary>
public class DamagedSaveLevelTests(ITestOutputHelper output)
{
    private const int CASES = 8;
    private const int PENDING_COINS = 30;
    private static readonly string[] VERSIONS = { "2.5", "2.6", "99.99", "2.5 ", " 1.9", "", "abc" };
    private static readonly string ONE_STAGE = WorldScene.Levels("", WorldScene.Level("Level1", "Default", "Row3"));

    /// <summary>The parts whose loss crashed the end of a level, tried first.</summary>
    private static readonly RecordDamage.Damage[] FIRST =
    {
        new(RecordDamage.Kind.Null, "currency"),
        new(RecordDamage.Kind.Missing, "currency.currencyStatus"),
        new(RecordDamage.Kind.DropKey, "currency.currencyStatus", Currency.Coins),
        new(RecordDamage.Kind.Missing, "missionInfo"),
        new(RecordDamage.Kind.Null, "environmentStatus.environmentLevels"),
        new(RecordDamage.Kind.NullEntry, "unlockedPucks"),
        new(RecordDamage.Kind.Missing, "missionInfo.completedMissions"),
        new(RecordDamage.Kind.Null, "currentPuck"),
    };

    public sealed record Case(int number, string version, RecordDamage.Damage[] damages, bool legacyWriter, int coins)
    {
        public override string ToString() =>
            $"#{number} version \"{version}\" coins {coins} {(legacyWriter ? "legacy" : "ours")}: {string.Join(", ", damages.Select(d => d.ToString()))}";
    }

    /// <summary>The first parts, then every damage with every version, then several damages at once.</summary>
    public static IEnumerable<Case> Cases(int count)
    {
        var all = RecordDamage.Of(SaveFileFormatTests.RichRecord());
        var random = new Random(20260314);
        var singles = all.SelectMany(d => VERSIONS.Select(v => (damages: new[] { d }, version: v)));
        var mixed = Enumerable.Range(0, int.MaxValue).Select(_ =>
            (damages: Enumerable.Range(0, random.Next(2, 5)).Select(_ => all[random.Next(all.Count)]).Distinct().ToArray(),
             version: VERSIONS[random.Next(VERSIONS.Length)]));
        var chosen = FIRST.Select((d, i) => (damages: new[] { d }, version: VERSIONS[i % VERSIONS.Length])).Concat(singles).Concat(mixed);
        int number = 0;
        foreach (var (damages, version) in chosen.Take(count))
        {
            number++;
            // The legacy formatter writes our own types, so it cannot leave a member out.
            bool legacy = number % 2 == 0 && damages.All(d => d.kind != RecordDamage.Kind.Missing);
            int coins = number % 3 == 1 ? int.MaxValue - 10 : 1234;
            yield return new Case(number, version, damages, legacy, coins);
        }
    }

    private static byte[] FileOf(Case c)
    {
        var record = SaveFileFormatTests.RichRecord();
        record.saveVersion = c.version;
        record.currency.currencyStatus[Currency.Coins] = c.coins;
        record.coins = c.coins; // what a record from before 2.0 brings into its currency
        var written = RecordDamage.Apply(record, c.damages);
        using var stream = new MemoryStream();
        SaveFileWriter.Write(stream, written);
        if (!c.legacyWriter) return stream.ToArray();
        return Legacy.LegacyBinder.Serialize(Legacy.LegacyBinder.Deserialize<Legacy.Var.SaveData>(stream.ToArray()));
    }

    private sealed class Tally
    {
        public int cases, crashes, undecided, incomplete, unbooked, copies, repaired, saturated;
        public readonly List<string> failures = new();

        public override string ToString() =>
            $"{cases} cases ({repaired} repaired at load, {saturated} balances at the limit): {crashes} crashes, {incomplete} incomplete after load, "
            + $"{unbooked} coins not booked, {copies} wrong copies aside, {undecided} undecided levels";
    }

    [Fact]
    public void Damaged_records_of_any_version_play_a_level_to_its_end_and_book_its_coins()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("KALDER_SAVE_FUZZ_CASES"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : CASES;
        var start = IncompleteRecordTests.StartRecord();
        var tally = new Tally();
        foreach (var c in Cases(count)) Play(c, start, tally);
        output.WriteLine(tally.ToString());
        foreach (var failure in tally.failures) output.WriteLine(failure);
        Assert.True(tally.failures.Count == 0, tally + "\n" + string.Join("\n", tally.failures));
    }

    private static void Play(Case c, Var.SaveData start, Tally tally)
    {
        tally.cases++;
        using var scene = new WorldScene(ONE_STAGE);
        byte[] bytes = FileOf(c);
        File.WriteAllBytes(scene.folder.SavePath, bytes);
        File.Delete(scene.folder.BackupPath);

        // The next scene start loads the record as at start-up; what it loaded is noted before the level.
        int loadedCoins = 0;
        List<string> shortfalls = new();
        KalderGame.CreateInitializer(new ObservingInitializer(() =>
        {
            if (Debug.recent.Any(l => l.message.StartsWith("Save record was incomplete"))) tally.repaired++;
            loadedCoins = Var.saveData.currency?.currencyStatus?.GetValueOrDefault(Currency.Coins) ?? 0;
            shortfalls = RecordDamage.Shortfalls(Var.saveData, start);
        }));
        GameContext.Current.wallet.DropPending();
        GameContext.Current.wallet.AddPending(PENDING_COINS, false);
        var log = new StringWriter();
        // the bots buy nothing, so the coins after the level are the loaded ones and what it earned
        int code = BotRunner.Run(1, c.number, log, new BotRunner.Options { buys = false });

        void Fail(ref int counter, string what)
        {
            counter++;
            tally.failures.Add($"{c}: {what}");
        }
        if (code != 0)
        {
            Fail(ref tally.crashes, log.ToString().Split('\n').FirstOrDefault(l => l.StartsWith("bot run failed")) ?? "the run failed");
            return;
        }
        if (log.ToString().Contains("undecided")) tally.undecided++;
        if (shortfalls.Count > 0) Fail(ref tally.incomplete, string.Join("; ", shortfalls));

        int expected = (int)Math.Min(int.MaxValue, (long)loadedCoins + PENDING_COINS);
        int booked = Var.saveData.currency.GetCoins();
        int stored = Var.ReadSaveFile(scene.folder.SavePath).currency.GetCoins();
        if (booked == int.MaxValue) tally.saturated++;
        if (booked < expected || stored != booked || (loadedCoins > int.MaxValue - PENDING_COINS && booked != int.MaxValue))
            Fail(ref tally.unbooked, $"loaded {loadedCoins}, booked {booked}, stored {stored}");

        var copies = scene.folder.Files("saveData.bin.v*");
        bool newer = Var.SaveData.NewerThanOurs(c.version.Trim()) != null;
        if (newer ? copies.Length != 1 || !File.ReadAllBytes(Path.Combine(scene.folder.dir, copies[0])).SequenceEqual(bytes) : copies.Length != 0)
            Fail(ref tally.copies, $"copies aside: {string.Join(", ", copies)}");
        bool parses = c.version.Trim().Split('.').All(p => int.TryParse(p, out _));
        // an unparsable version is a damaged file, unless the record's members tell its version: then it is migrated as that, from a copy
        var layoutCopies = scene.folder.Files("saveData.bin.layout-*");
        bool keptAside = scene.folder.Files("saveData.bin.corrupt-*").Length == 1
            || (layoutCopies.Length == 1 && File.ReadAllBytes(Path.Combine(scene.folder.dir, layoutCopies[0])).SequenceEqual(bytes));
        if (!parses && !keptAside) Fail(ref tally.copies, "an unparsable version was not kept aside");
    }

    /// <summary>Loads the record as at start-up and notes what it loaded before the level starts.</summary>
    private sealed class ObservingInitializer(Action loaded) : KalderInitializer
    {
        public override void InitializeGameAfterLoading()
        {
            Debug.recent.Clear();
            base.InitializeGameAfterLoading();
            loaded();
        }
    }
}
