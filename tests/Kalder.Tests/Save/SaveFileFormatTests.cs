/*
 * Checks the binary save format from both sides: bytes from SaveFileWriter must come back through
 * SaveFileReader and through the legacy formatter, and bytes from the legacy formatter must come
 * back through SaveFileReader. Static builders make the sample records, theories pick them by
 * name, and the results are compared as JSON text. Other tests decode the bytes with NrbfDecoder,
 * because a round trip alone would not show a wrong type name or a class described twice. The last
 * tests read records whose members or class differ from the current ones.
 */
using System.Formats.Nrbf;
using System.Text.Json;
using Env = Kalder.Core.World.EnvironmentType;
using Difficulty = Kalder.Missions.Mission.MissionDifficulty;
using Currency = Kalder.Meta.CurrencyUI.CurrencyType;

namespace Kalder.Tests.Save;

/// <summary>
/// The record builders are shared: SaveBytesTests pins a SHA-256 of the file each one gives, and
/// the object counts further down follow from RichRecord. Changing a value in a builder breaks
/// those expectations even when the format itself is untouched.
/// </summary>
public class SaveFileFormatTests
{
    /// <summary>The record a brand-new install starts and first writes.</summary>
    public static Var.SaveData FreshRecord()
    {
        // The folder has to exist before Var.Load, which looks for the save there. It is disposed
        // on return, while the record lives on in memory.
        using var folder = new SaveTestFolder(tutorialLevels: 3);
        Var.Load();
        return Var.saveData;
    }

    /// <summary>A record with a non-default value in every field, dates of every kind included.</summary>
    public static Var.SaveData RichRecord()
    {
        // The third box date is given in ticks, 123 of them (12.3 µs) past a whole second, so a
        // date rounded to milliseconds on its way through the file would no longer match.
        var d = new Var.SaveData
        {
            level = 12, storedLuckyBoxes = 3, currentBlockFormation = "Formation2P", openedLuckyBoxCount = 8,
            openedBaseForTheFirstTime = false, canShowNewDefense = true, coins = 77, saveVersion = "2.5",
            levelPack = new Var.LevelPack { overallLevel = 41, tutorialLevel = 4, allTutorialsFinished = true, basicLevel = 36, stageCount = 97 },
            lostInARow = 2, musicEnabled = true, showedRateUs = true, levelBuffer = new() { "h1", "h2", "h3" },
            luckyBoxStatus = new Var.LuckyBoxStatus
            {
                storedLuckyBoxes = 2, receivedFirstIn = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local), firstActive = true,
                receivedSecondIn = new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc), secondActive = true,
                receivedThridIn = new DateTime(638_000_000_000_000_123, DateTimeKind.Unspecified), thirdActive = true, openedLuckyBoxCount = 9,
            },
            currentPuck = "Star", currentColor = "Red", colorSwitched = 5, currentOutfit = "BullAnimal", currentTaunt = "Wave",
            currentMaxMovementSpeed = 61.5f, norvaneFacebookVisited = true, norvaneInstagramVisited = true,
            quillonFacebookVisited = true, quillonInstagramVisited = true, canShowNewArenaEnvironment = true,
            currentEnemyTeamSkin = "Purple", showedPreviewForEnvironments = true, controlSensitivity = 0.6f,
            waitGamesBeforeOffer = -2, lastClaim = new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Local), claimedDailies = 4,
        };
        // Adds to the list the constructor made, unlike levelBuffer above, which is replaced
        // whole.
        d.unlockedBlockFormations!.Add("Formation2P");
        d.formationStatus = new Var.FormationStatus
        {
            unlockedBlockFormations = new() { "F1" }, currentBlockFormation = "F1", triedBlockFormation = "F2",
            blockStatus = new Var.BlockStatus { [0] = new Var.BlockInfo(true, 3), [5] = new Var.BlockInfo(false, 0) },
        };
        d.currency = new Var.CurrencyHandler(new Var.CurrencyStatus
        {
            [Currency.Coins] = 1234, [Currency.BullAnimalToken] = 1, [Currency.PinkGirlToken] = 2, [Currency.DarkHeroToken] = 3,
        });
        d.unlockedPucks.AddRange(new[] { "Star", "Saw" });
        d.unlockedOutfits.Add("BullAnimal");
        d.unlockedTaunts.Add("Wave");
        // Both tables hold the same five environments, which makes the 10 pairs and 10 enum values
        // that the class count theory expects.
        d.environmentStatus = new Var.EnvironmentStatus
        {
            currentEnvironment = (int)Env.Desert,
            environmentLevels = new World.EnvironmentLevels { [Env.Basic] = 3, [Env.Arctic] = 1, [Env.Desert] = 2, [Env.Forest] = 0, [Env.Beach] = 0 },
            watchedEnvironmentAds = new World.EnvironmentLevels { [Env.Basic] = 0, [Env.Arctic] = 2, [Env.Desert] = 0, [Env.Forest] = 1, [Env.Beach] = 0 },
        };
        d.missionInfo = new Var.MissionInfo
        {
            missionsCompletedTowardsBigReward = 2, overallCompletedMissions = 17,
            bigRewardTakenOn = new DateTime(2026, 2, 14, 9, 30, 0, DateTimeKind.Local),
        };
        d.missionInfo.completedMissions[Difficulty.Hard] = 4;
        // Only Easy and Hard get a mission. Medium keeps its entry without one, so the file has
        // three progress pairs but two MissionStatus objects, and a null value gets written too.
        d.missionInfo.missionProgress[Difficulty.Easy] = new Var.MissionStatus(3, "DestroyXBlocks");
        d.missionInfo.missionProgress[Difficulty.Hard] = new Var.MissionStatus(1, "WinXGamesWithoutHittingBombTracker");
        return d;
    }

    /// <summary><see cref="RichRecord"/> with long lists and many blocks and missions: most classes come back many times.</summary>
    public static Var.SaveData CrowdedRecord()
    {
        var d = RichRecord();
        // Keys 100 to 139 do not collide with the 0 and 5 already present, so the record ends up
        // with 42 BlockInfo objects. The check for a class with more than 40 records depends on
        // that.
        for (int i = 0; i < 40; i++) d.formationStatus.blockStatus![100 + i] = new Var.BlockInfo(i % 2 == 0, i);
        for (int i = 0; i < 30; i++) d.levelBuffer!.Add("level" + i);
        for (int i = 0; i < 12; i++) d.unlockedPucks.Add("Puck" + i);
        d.missionInfo!.completedMissions[Difficulty.Easy] = 9;
        // Fills the one difficulty RichRecord leaves empty, so all three now hold a mission.
        d.missionInfo.missionProgress[Difficulty.Medium] = new Var.MissionStatus(2, "CollectXCoins");
        return d;
    }

    /// <summary>A player far into the game: most things unlocked, every arena built, a long level queue and missions under way.</summary>
    public static Var.SaveData ProgressedRecord()
    {
        var d = FreshRecord();
        d.levelPack = new Var.LevelPack { overallLevel = 180, tutorialLevel = 2, allTutorialsFinished = true, basicLevel = 177, stageCount = 512 };
        // The texts are computed, not random, so the record gives the same bytes on every run. An
        // int times a uint is a long in C#, so nothing wraps and x8 only pads: 1 gives
        // 9e3779b100009e37, while 2 gives 13c6ef36200013c6e with 17 digits. The last eight digits
        // differ for each i, which keeps all 40 texts distinct.
        d.levelBuffer = Enumerable.Range(0, 40).Select(i => $"{i * 2654435761u:x8}{i * 40503u:x8}").ToList();
        // Puck1 to Puck19 include the Puck7 chosen as current below, so that text occurs twice in
        // the record, as the test for texts written once requires.
        d.unlockedPucks.AddRange(Enumerable.Range(1, 19).Select(i => "Puck" + i));
        d.unlockedOutfits.AddRange(new[] { "BullAnimal", "PinkGirl", "DarkHero", "Robot", "Pirate", "Astronaut", "Knight" });
        d.unlockedTaunts.AddRange(new[] { "Wave", "Dance", "Clap", "Flex", "Bow" });
        (d.currentPuck, d.currentOutfit, d.currentTaunt) = ("Puck7", "DarkHero", "Flex");
        d.currency.currencyStatus[Currency.Coins] = 48_210;
        d.currency.currencyStatus[Currency.DarkHeroToken] = 3;
        foreach (var env in Enum.GetValues<Env>()) d.environmentStatus.environmentLevels[env] = 3;
        d.environmentStatus.currentEnvironment = (int)Env.Beach;
        d.missionInfo.overallCompletedMissions = 93;
        d.missionInfo.completedMissions[Difficulty.Easy] = 41;
        d.missionInfo.completedMissions[Difficulty.Medium] = 33;
        d.missionInfo.completedMissions[Difficulty.Hard] = 19;
        d.missionInfo.missionProgress[Difficulty.Easy] = new Var.MissionStatus(2, "DestroyXBlocks");
        d.missionInfo.missionProgress[Difficulty.Medium] = new Var.MissionStatus(4, "CollectXCoins");
        d.luckyBoxStatus = new Var.LuckyBoxStatus { storedLuckyBoxes = 2, receivedFirstIn = SaveTestFolder.NOW, firstActive = true, openedLuckyBoxCount = 61 };
        (d.lastClaim, d.claimedDailies, d.colorSwitched, d.currentMaxMovementSpeed) = (SaveTestFolder.NOW.Date, 5, 7, 88.5f);
        return d;
    }

    /// <summary>
    /// Names rather than records are passed on, so each case builds its own record and is free to
    /// change it.
    /// </summary>
    public static TheoryData<string> Records => new() { nameof(FreshRecord), nameof(RichRecord), nameof(CrowdedRecord), nameof(ProgressedRecord) };

    /// <summary>
    /// A name without an arm of its own gives the rich record, so a name added to Records needs an
    /// arm here as well.
    /// </summary>
    private static Var.SaveData Record(string name) => name switch
    {
        nameof(FreshRecord) => FreshRecord(),
        nameof(CrowdedRecord) => CrowdedRecord(),
        nameof(ProgressedRecord) => ProgressedRecord(),
        _ => RichRecord(),
    };

    /// <summary>
    /// Takes any object, not just a save record, so tests can also write classes the reader has to
    /// convert or refuse.
    /// </summary>
    private static byte[] Bytes(object record)
    {
        using var stream = new MemoryStream();
        SaveFileWriter.Write(stream, record);
        return stream.ToArray();
    }

    private static Var.SaveData Read(byte[] bytes) => SaveFileReader.Read(new MemoryStream(bytes));

    /// <summary>
    /// With object as the declared type the serializer goes by the run-time type. A game record and
    /// its legacy counterpart can therefore be compared as text, provided their members have the
    /// same names and order.
    /// </summary>
    private static string Json(object record) => JsonSerializer.Serialize(record, Var.SAVE_JSON_OPTIONS);

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_round_trips_with_the_stored_type_names(string name)
    {
        var record = Record(name);
        byte[] bytes = Bytes(record);

        // Equal text covers the members the JSON options include; the stored names are not visible
        // in it and are checked on the decoded root below.
        Assert.Equal(Json(record), Json(Read(bytes)));
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("Var+SaveData", root.TypeName.FullName);
        Assert.Equal(SaveFileWriter.GAME_LIBRARY, root.TypeName.AssemblyName!.FullName);
        Assert.Equal("Var+LevelPack", root.GetClassRecord("levelPack")!.TypeName.FullName);
        // The member's class is World.EnvironmentLevels in code, but the file must name the
        // generic dictionary with the legacy name of its key type. Only the start is compared, as
        // the rest goes on with the library and the value type.
        Assert.StartsWith("System.Collections.Generic.Dictionary`2[[World+EnvironmentType, Assembly-CSharp",
            root.GetClassRecord("environmentStatus")!.GetClassRecord("environmentLevels")!.TypeName.FullName);
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void The_legacy_formatter_reads_our_file(string name)
    {
        var record = Record(name);
        // The legacy classes are filled from our bytes alone, so a wrong type name, member or
        // reference shows up as an exception or as different JSON.
        var legacy = Legacy.LegacyBinder.Deserialize<Legacy.Var.SaveData>(Bytes(record));
        Assert.Equal(Json(record), Json(legacy));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void We_read_a_file_the_legacy_formatter_wrote(string name)
    {
        var record = Record(name);
        // The legacy record is obtained by reading our own file, so this test also needs the
        // opposite direction to work.
        var legacy = Legacy.LegacyBinder.Deserialize<Legacy.Var.SaveData>(Bytes(record));
        legacy.formationStatus.blockStatus?.Clear(); // an emptied dictionary keeps its buckets
        // Leaves room for 1000 entries with one in use. The reader has to go by the stored size,
        // not the array length, or it would return a list full of nulls.
        legacy.levelBuffer = new List<string>(1000) { "only" };
        // The same two changes are made to our record, to keep both sides comparable.
        record.formationStatus.blockStatus?.Clear();
        record.levelBuffer = new() { "only" };

        byte[] bytes = Legacy.LegacyBinder.Serialize(legacy);
        // the layout of earlier versions of our writer: every member holding an object names its class
        Assert.True(TimesWritten(bytes, SaveFileWriter.NameOf(typeof(List<string>))) > 1);
        Assert.Equal(Json(record), Json(Read(bytes)));
    }

    /// <summary>The kinds of the file's class records, by class (name and library).</summary>
    private static ILookup<string, SerializationRecordType> ClassRecords(byte[] bytes)
    {
        // The decoder returns the records by id. Grouping them by name and library puts a class's
        // full description and its later short records into one group.
        NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        return records.Values.OfType<ClassRecord>().ToLookup(r => r.TypeName.AssemblyQualifiedName, r => r.RecordType);
    }

    /// <summary>
    /// These two kinds carry the member names and types, the second for classes of the system
    /// library. A ClassWithId record has only the id of an earlier object whose description it
    /// reuses.
    /// </summary>
    private static bool Describes(SerializationRecordType type) =>
        type is SerializationRecordType.ClassWithMembersAndTypes or SerializationRecordType.SystemClassWithMembersAndTypes;

    /// <summary>
    /// The counts are the objects RichRecord holds. Six string lists: the level buffer, two of
    /// block formations, pucks, outfits and taunts. Difficulty comes to 6 because both mission
    /// dictionaries have three pairs, each with its own key object.
    /// </summary>
    [Theory]
    [InlineData(typeof(List<string>), 6)]
    [InlineData(typeof(World.EnvironmentLevels), 2)]
    [InlineData(typeof(KeyValuePair<Env, int>), 10)]
    [InlineData(typeof(Env), 10)]
    [InlineData(typeof(KeyValuePair<Currency, int>), 4)]
    [InlineData(typeof(Var.BlockInfo), 2)]
    [InlineData(typeof(Var.MissionStatus), 2)]
    [InlineData(typeof(Difficulty), 6)]
    // One generic with other type arguments is another class.
    [InlineData(typeof(Dictionary<Difficulty, int>), 1)]
    [InlineData(typeof(Dictionary<Difficulty, Var.MissionStatus>), 1)]
    [InlineData(typeof(KeyValuePair<Difficulty, int>), 3)]
    [InlineData(typeof(KeyValuePair<Difficulty, Var.MissionStatus>), 3)]
    public void A_class_is_described_by_its_first_record_and_named_by_id_after(Type type, int objects)
    {
        // The comma ends the class name within the assembly-qualified name, so a longer name with
        // the same start does not match. Single fails if the class is missing or is split over two
        // libraries.
        var kinds = ClassRecords(Bytes(RichRecord()))
            .Single(c => c.Key.StartsWith(SaveFileWriter.NameOf(type) + ",", StringComparison.Ordinal)).ToList();

        Assert.Equal(objects, kinds.Count);
        Assert.Single(kinds, Describes);
        Assert.All(kinds.Where(k => !Describes(k)), k => Assert.Equal(SerializationRecordType.ClassWithId, k));
    }

    [Fact]
    public void No_class_of_a_crowded_record_is_described_twice()
    {
        var classes = ClassRecords(Bytes(CrowdedRecord()));

        Assert.All(classes, c => Assert.Single(c, Describes));
        // Guards against an empty proof: without a class that repeats often, the check above would
        // pass even if repeats were handled wrongly.
        Assert.Contains(classes, c => c.Count() > 40);
    }

    /// <summary>
    /// Covers two classes that differ only in namespace, which stored names leave out. If the
    /// writer looked up descriptions by name alone, the box with a text would point at the
    /// description of the box with an int.
    /// </summary>
    [Fact]
    public void Two_shapes_stored_under_one_name_are_described_apart()
    {
        var holder = new ShapeTwins.Holder();
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Bytes(holder)));

        // The precondition of the test: the two names really are equal in the file.
        Assert.Equal(SaveFileWriter.NameOf(typeof(ShapeTwins.Box)), SaveFileWriter.NameOf(typeof(OtherShapes.Box)));
        var (number, text) = (root.GetClassRecord(nameof(holder.number))!, root.GetClassRecord(nameof(holder.text))!);
        Assert.Equal((5, "five"), (number.GetInt32("content"), text.GetString("content")));
        Assert.All(new[] { number, text }, r => Assert.True(Describes(r.RecordType), $"{r.RecordType} for a new shape"));
        // A repeat of a shape still points back at its own description.
        Assert.Equal(SerializationRecordType.ClassWithId, root.GetClassRecord(nameof(holder.text2))!.RecordType);
        Assert.Equal("again", root.GetClassRecord(nameof(holder.text2))!.GetString("content"));
    }

    /// <summary>How often <paramref name="text"/> is written in the file as a text of its own (length first).</summary>
    private static int TimesWritten(byte[] bytes, string text)
    {
        // BinaryWriter puts the length before the text, as the file does. The search therefore
        // skips a name that is only part of a longer one: Var+SaveData is sought with a leading
        // 12.
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer)) writer.Write(text);
        var needle = buffer.ToArray();
        int count = 0;
        // The search resumes one byte after each hit. IndexOf counts from the start of that slice,
        // so a hit at 10 followed by next = 4 means position 15.
        for (int at = bytes.AsSpan().IndexOf(needle); at >= 0; at = bytes.AsSpan(at + 1).IndexOf(needle) is var next and >= 0 ? at + 1 + next : -1) count++;
        return count;
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_class_library_and_text_is_written_once(string name)
    {
        var record = Record(name);
        byte[] bytes = Bytes(record);
        NrbfDecoder.Decode(new MemoryStream(bytes), out var records);

        Assert.Equal(1, TimesWritten(bytes, SaveFileWriter.GAME_LIBRARY));
        var arrays = records.Values.OfType<ArrayRecord>().Select(r => r.TypeName.FullName).ToList();
        // The expected count is one for the description plus one for each array of the class: a
        // class with two arrays of it is expected 1 + 2 = 3 times.
        foreach (var type in records.Values.OfType<ClassRecord>().Select(r => r.TypeName.FullName).Distinct())
        {
            // an array of a class names it as its element (the format has no other way), its first element describes it
            int expected = 1 + arrays.Count(a => a == type + "[]");
            Assert.True(TimesWritten(bytes, type) == expected, $"{type} is written {TimesWritten(bytes, type)} times, not {expected}");
        }
        var texts = records.Values.OfType<PrimitiveTypeRecord<string>>().Select(r => r.Value).ToList();
        // Each distinct text has one string record; a repeat has to be a reference to it.
        Assert.Equal(texts.Distinct().Count(), texts.Count);
        Assert.Contains(record.currentPuck, texts);
        Assert.Contains(record.currentPuck, record.unlockedPucks); // a repeated text, read back in both places
        Assert.Equal(Json(record), Json(Read(bytes)));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Our_file_is_about_the_size_the_legacy_formatter_writes(string name)
    {
        byte[] ours = Bytes(Record(name));
        byte[] legacy = Legacy.LegacyBinder.Serialize(Legacy.LegacyBinder.Deserialize<Legacy.Var.SaveData>(ours));

        // Allows ten percent on top: against 10,000 legacy bytes ours may take up to 11,000.
        Assert.True(ours.Length <= legacy.Length * 1.1, $"{ours.Length} bytes against the legacy formatter's {legacy.Length}");
    }

    [Fact]
    public void Local_dates_keep_their_ticks_and_kind_in_a_zone_away_from_utc()
    {
        string? zone = Environment.GetEnvironmentVariable("TZ");
        try
        {
            // The zone is 5:30 ahead of UTC, so a Local date wrongly converted on one side only
            // would be off by that much. TimeZoneInfo caches the local zone, hence the clearing
            // after each change of TZ.
            Environment.SetEnvironmentVariable("TZ", "Asia/Kolkata");
            TimeZoneInfo.ClearCachedData();
            var record = new Var.SaveData { lastClaim = new DateTime(2026, 7, 1, 23, 30, 0, DateTimeKind.Local) };
            record.luckyBoxStatus.receivedFirstIn = new DateTime(2026, 7, 2, 1, 0, 0, DateTimeKind.Utc);

            var back = Read(Bytes(record));
            var legacy = Legacy.LegacyBinder.Deserialize<Legacy.Var.SaveData>(Bytes(record));

            // Ticks and kind are compared separately because DateTime equality ignores the kind.
            foreach (var date in new[] { back.lastClaim, legacy.lastClaim })
                Assert.Equal((record.lastClaim.Ticks, DateTimeKind.Local), (date.Ticks, date.Kind));
            Assert.Equal((record.luckyBoxStatus.receivedFirstIn.Ticks, DateTimeKind.Utc), (back.luckyBoxStatus.receivedFirstIn.Ticks, back.luckyBoxStatus.receivedFirstIn.Kind));
        }
        finally
        {
            // Variable and cache belong to the whole process, so they are restored even when an
            // assertion fails. A null zone removes the variable again.
            Environment.SetEnvironmentVariable("TZ", zone);
            TimeZoneInfo.ClearCachedData();
        }
    }

    public static class Drifted
    {
        /// <summary>
        /// A save record whose members have drifted from Var.SaveData: an int and a double where it
        /// has floats, a text where it has an int, and one member it lacks.
        /// </summary>
        public class SaveData
        {
            public string saveVersion = "2.5";
            public int controlSensitivity = 1;
            public double currentMaxMovementSpeed = 42.5;
            public string coins = "many";
            public string memberFromTheFuture = "ignored";
            public Var.LevelPack levelPack = new() { overallLevel = 5 };
        }
    }

    [Fact]
    public void Missing_members_stay_zero_unknown_ones_are_ignored_and_changed_types_convert()
    {
        // Empties the log so that the warning found below can only come from this read.
        Debug.recent.Clear();
        var back = Read(Bytes(new Drifted.SaveData()));

        Assert.Equal((1f, 42.5f, 5), (back.controlSensitivity, back.currentMaxMovementSpeed, back.levelPack.overallLevel));
        // Zero is also what a missing member gives; the warning is what tells a failed conversion
        // apart.
        Assert.Equal(0, back.coins);
        Assert.Contains(Debug.recent, l => l.level == LogLevel.Warning && l.message.Contains("SaveData.coins"));
        // Nothing of the constructor runs for members the file lacks.
        Assert.Equal((0, (string?)null, (List<string>?)null), (back.level, back.currentPuck, back.unlockedPucks));
    }

    [Fact]
    public void A_file_holding_something_else_than_a_save_record_is_refused()
    {
        // The class is well formed and known to the game, so the refusal rests on what the root
        // is, not on damaged bytes.
        var ex = Assert.Throws<System.Runtime.Serialization.SerializationException>(() => Read(Bytes(new Var.LevelPack())));
        Assert.Contains("LevelPack", ex.Message);
    }
}
