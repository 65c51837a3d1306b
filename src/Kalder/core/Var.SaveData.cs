using System.Collections.Immutable;
using System.Globalization;
using Kalder.Content;
using Kalder.Engine.Services;
using Kalder.Meta;
using Kalder.Util;

namespace Kalder.Core;

public static partial class Var
{
    public partial class SaveData
    {
        private static readonly ImmutableArray<string> RETIRED_PUCKS_1_5 = ["Hexagon", "Rhombus"];
        private static readonly ImmutableArray<string> RETIRED_PUCKS_1_9 = ["Mjolnir"];
        private static readonly ImmutableArray<string> RETIRED_COLORS = ["Amethyst", "Vizantian", "YellowGreen", "DeepYellow", "Eggplant", "VioletEggplant"];

        /// <summary>
        /// Writes the live record (<see cref="Var.saveData"/>, whichever record this is called on), then the
        /// game settings. A folder that cannot be written is logged once and tried again at the next save.
        /// </summary>
        public void Save()
        {
            saveData.saveVersion = SAVE_VERSION;
            if (C.saveBatchDepth > 0)
            {
                C.saveBatchPending = true;
                return;
            }
            if (SaveFile.TryWrite(SAVE_PATH, saveData)) Prefs.SaveGameSettings();
        }

        /// <summary>
        /// Replaces the live record with the stored one, migrates it and reads the game settings.
        /// An unreadable file is kept aside and the backup is tried before a new record is started.
        /// A record of a newer version is used for what this version knows of it, and its file is
        /// copied aside before it is first overwritten, since our writer drops what it does not know.
        /// </summary>
        public static void Load(Catalogue catalogue)
        {
            var (stored, startNew, source) = SaveFile.ReadWithFallback(SAVE_PATH);
            if (stored != null)
            {
                saveData = stored;
                if (source != null && NewerThanOurs(stored.saveVersion?.Trim()) is { } newer)
                {
                    Debug.LogWarning($"Save version {newer} is newer than {SAVE_VERSION}: loading what this version knows of it");
                    SaveFile.KeepAsideBeforeNextWrite(source, ".v" + newer + "-");
                }
                else if (stored.VersionFromLayout() is { } layout)
                {
                    string stated = stored.saveVersion == null ? "no version" : $"version \"{stored.saveVersion}\"";
                    Debug.LogWarning($"Save record has {stated}, but it stores the members of version {layout}: migrating it as {layout}");
                    stored.saveVersion = layout;
                    if (source != null) SaveFile.KeepAsideBeforeNextWrite(source, ".layout-" + layout + "-");
                }
            }
            else if (startNew)
            {
                StartNewRecord();
            }
            ProcessSaveVersion(catalogue);
            Prefs.LoadGameSettings();
        }

        /// <summary>Wipes the preference store and starts a brand-new record (migrated and saved).</summary>
        public static void Reset(Catalogue catalogue)
        {
            PlayerPrefs.DeleteAll();
            StartNewRecord();
            ProcessSaveVersion(catalogue);
        }

        private static void StartNewRecord() => saveData = new SaveData();

        /// <summary>
        /// Brings <see cref="Var.saveData"/> up to the current version and fills any part it lacks. A record
        /// already at the current version is not rewritten; the parts it lacked are written by the next save.
        /// </summary>
        public static void ProcessSaveVersion(Catalogue catalogue)
        {
            var d = saveData;
            d.saveVersion = d.saveVersion?.Trim();
            bool current = d.saveVersion == SAVE_VERSION;
            if (!current) Migrate(d, ParseVersion(d.saveVersion ?? "0", "Invalid Save Version, cannot parse"), catalogue.tutorialCount, catalogue.puckSkinNames, checkDiscs: true);
            d.Repair();
            d.ClampNegativeBalances();
            if (current) return;
            Prefs.LoadGameSettings();
            saveData.Save();
        }

        /// <summary>The steps of every version newer than <paramref name="version"/>, in order.</summary>
        private static void Migrate(SaveData d, IReadOnlyList<int> version, int tutorials, IReadOnlyCollection<string>? knownPucks, bool checkDiscs)
        {
            if (VersionSmallerThan("1.0", version))
            {
                var pack = new LevelPack { overallLevel = d.level - 1 };
                if (pack.overallLevel >= tutorials)
                {
                    pack.allTutorialsFinished = true;
                    pack.tutorialLevel = tutorials - 1;
                }
                else
                {
                    pack.tutorialLevel = pack.overallLevel;
                }
                d.levelPack = pack;
                d.levelBuffer = new List<string>();
                d.unlockedBlockFormations = new List<string> { "Formation1P" };
                d.unlockedPucks = new List<string> { "PuckSkin" };
                d.currentPuck = "PuckSkin";
                d.currentMaxMovementSpeed = 30f;
            }
            if (VersionSmallerThan("1.3", version))
                d.luckyBoxStatus = new LuckyBoxStatus { openedLuckyBoxCount = d.openedLuckyBoxCount };
            if (VersionSmallerThan("1.5", version)) d.RetirePucks(RETIRED_PUCKS_1_5);
            if (VersionSmallerThan("1.6", version)) d.levelBuffer = null;
            if (VersionSmallerThan("1.8", version)) d.currentEnemyTeamSkin = "Green";
            if (VersionSmallerThan("1.9", version)) d.RetirePucks(RETIRED_PUCKS_1_9);
            if (VersionSmallerThan("1.10", version)) d.levelBuffer = null;
            if (VersionSmallerThan("1.11", version)) d.levelBuffer = null;
            if (VersionSmallerThan("1.12", version))
            {
                d.RetirePucks(RETIRED_PUCKS_1_5);
                d.RetirePucks(RETIRED_PUCKS_1_9);
            }
            if (VersionSmallerThan("1.16", version)) d.controlSensitivity = 0.25f;
            if (VersionSmallerThan("1.18", version)) d.FillEnvironmentLevels();
            if (VersionSmallerThan("1.19", version))
            {
                d.currentOutfit = "Stickman";
                d.unlockedOutfits = new List<string> { "Stickman" };
                d.currentTaunt = "DefaultTaunt";
                d.unlockedTaunts = new List<string> { "DefaultTaunt" };
            }
            if (VersionSmallerThan("2.0", version))
            {
                var status = new CurrencyStatus();
                foreach (var type in Enum.GetValues<CurrencyUI.CurrencyType>()) status[type] = 0;
                status[CurrencyUI.CurrencyType.Coins] = d.coins;
                d.currency = new CurrencyHandler(status);
            }
            if (VersionSmallerThan("2.2", version))
            {
                d.lastClaim = GameClock.Now.Date.AddDays(-1);
                d.claimedDailies = 0;
            }
            if (VersionSmallerThan("2.3", version) && checkDiscs) d.DropUnknownPucks(knownPucks);
            if (VersionSmallerThan("2.4", version)) d.missionInfo = new MissionInfo();
            if (VersionSmallerThan("2.5", version) && RETIRED_COLORS.Contains(d.currentColor))
                d.currentColor = "Blue";
        }

        /// <summary>True when the version given as numbers is older than <paramref name="versionToCompare"/>.</summary>
        public static bool VersionSmallerThan(string versionToCompare, IReadOnlyList<int> realVersionNumbers)
        {
            var compare = ParseVersion(versionToCompare, "Invalid Game Version, cannot parse");
            for (int i = 0; i < compare.Count; i++)
            {
                if (i >= realVersionNumbers.Count) return true;
                if (compare[i] != realVersionNumbers[i]) return realVersionNumbers[i] < compare[i];
            }
            return false;
        }

        /// <summary>
        /// The members each version added to the record, newest first: the member appears in every record
        /// written from that version on, and in none written before (the step that fills it creates it).
        /// </summary>
        private static readonly ImmutableArray<(string version, string member)> LAYOUT_MARKERS =
        [
            ("2.4", nameof(missionInfo)),
            ("2.2", nameof(lastClaim)),
            ("2.2", nameof(claimedDailies)),
            ("2.0", nameof(currency)),
            ("1.18", nameof(environmentStatus)),
            ("1.3", nameof(luckyBoxStatus)),
            ("1.0", nameof(levelPack)),
        ];

        /// <summary>The newest version whose members the stored record holds, else null; set when it is read from a file.</summary>
        [NonSerialized] internal string? layoutVersion;

        internal static string? LayoutVersion(IReadOnlyCollection<string> members)
        {
            foreach (var (version, member) in LAYOUT_MARKERS)
                if (members.Contains(member)) return version;
            return null;
        }

        /// <summary>
        /// The version to migrate this record as when its own version text is missing, does not parse or is
        /// older than the members it stores say (migrating it as that would start its progress again); else null.
        /// A record that stores none of the later members is taken at its word, also when it has no version.
        /// </summary>
        internal string? VersionFromLayout()
        {
            if (layoutVersion == null) return null;
            List<int> stated;
            try
            {
                if (saveVersion == null) return layoutVersion;
                stated = ParseVersion(saveVersion.Trim(), "Invalid Save Version, cannot parse");
            }
            catch (FormatException)
            {
                return layoutVersion;
            }
            return VersionSmallerThan(layoutVersion, stated) ? layoutVersion : null;
        }

        /// <summary>The version as "2.6" when it is newer than ours, else null (also when it does not parse).</summary>
        internal static string? NewerThanOurs(string? version)
        {
            if (version == null) return null;
            List<int> parts;
            try
            {
                parts = ParseVersion(version, "Invalid Save Version, cannot parse");
            }
            catch (FormatException)
            {
                return null;
            }
            return version != SAVE_VERSION && !VersionSmallerThan(SAVE_VERSION, parts) ? string.Join(".", parts) : null;
        }

        internal static List<int> ParseVersion(string version, string error)
        {
            var parts = new List<int>();
            foreach (var part in version.Split('.'))
            {
                if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                    throw new FormatException(error);
                parts.Add(n);
            }
            return parts;
        }

        /// <summary>
        /// No balance is below 0: nothing the game does makes one (prices are checked first), but a legacy record can
        /// hold one (a wrapped coin count); it is set to 0 and logged, and written by the next save.
        /// </summary>
        private void ClampNegativeBalances()
        {
            var status = currency?.currencyStatus;
            if (status == null) return;
            foreach (var (type, balance) in status.ToArray())
            {
                if (balance >= 0) continue;
                Debug.LogWarning($"The save record holds {balance} {type}; the balance is set to 0");
                status[type] = 0;
            }
        }

        private void RetirePucks(ImmutableArray<string> names)
        {
            unlockedPucks?.RemoveAll(n => names.Contains(n));
            if (names.Contains(currentPuck)) currentPuck = "PuckSkin";
        }

        private void FillEnvironmentLevels()
        {
            var types = Enum.GetValues<World.EnvironmentType>();
            if (environmentStatus.environmentLevels == null)
            {
                environmentStatus.environmentLevels = new World.EnvironmentLevels();
                foreach (var type in types) environmentStatus.environmentLevels[type] = 0;
                environmentStatus.environmentLevels[World.EnvironmentType.Basic] = 1;
            }
            if (environmentStatus.watchedEnvironmentAds == null)
            {
                environmentStatus.watchedEnvironmentAds = new World.EnvironmentLevels();
                foreach (var type in types) environmentStatus.watchedEnvironmentAds[type] = 0;
            }
            foreach (var type in types)
            {
                environmentStatus.environmentLevels.TryAdd(type, 0);
                environmentStatus.watchedEnvironmentAds.TryAdd(type, 0);
            }
        }

        private void DropUnknownPucks(IReadOnlyCollection<string>? known)
        {
            if (unlockedPucks == null) return;
            if (known == null)
            {
                // Without the registry every name would look unknown: keep them rather than strip the player's discs.
                Debug.LogWarning("Disc skins are not registered yet; unlocked discs were kept unchecked");
                return;
            }
            unlockedPucks.RemoveAll(n => !known.Contains(n));
        }
    }
}
