using System.Text.Json;
using Kalder.Engine.Services;

namespace Kalder.Content;

/// <summary>
/// The block formations of data/formations.json: the player's under "player", the opponents' stages under
/// "opponents", each by name in file order. A file that cannot be read or parsed gives the built-in set; a
/// broken formation is skipped; a file without the player's "Default" or the default level's opponent
/// formation gets the built-in one. Every such case is logged, so a level always has something to play.
/// </summary>
public sealed class FormationData
{
    public const string FILE = "formations.json";

    /// <summary>The player formation an unknown name plays as.</summary>
    public const string DEFAULT_PLAYER = "Default";

    /// <summary>The opponent formation of the level played when a stage cannot be built.</summary>
    public const string DEFAULT_OPPONENT = "Row3";

    public const int MAX_ROW = 20;
    public const int MAX_HEALTH = 100;
    public const float MAX_COORDINATE = 10f;

    /// <summary>A row (count &gt; 0, centred, spacing apart) or, with count 0, one block at x.</summary>
    public sealed record BlockEntry(int count, float spacing, float x, float depth, int minHealth, int maxHealth);

    public sealed record Spot(float x, float z, bool boss = false);

    public sealed record Obstacle(float x, float z, float width);

    public sealed record Bomb(float x, float z, float delayFrom, float delayTo);

    /// <summary>A portal at x, z whose way out points along yaw; with a path it travels those points in a loop.</summary>
    public sealed record PortalSpot(float x, float z, float yaw, List<Point> path, float speed, float spin);

    public sealed record Point(float x, float z);

    /// <summary>Entry and exit portals that send to each other; a one-way set only sends from its entries.</summary>
    public sealed record PortalSet(bool oneWay, List<PortalSpot> entries, List<PortalSpot> exits);

    /// <summary>A stop of a moving obstacle: where, how long it waits there and how fast it travels to it.</summary>
    public sealed record MoverStop(float x, float z, float wait, float speed);

    /// <summary>An obstacle bar that travels its stops in a loop and turns spinSpeed degrees a second in spin phases.</summary>
    public sealed record Mover(float x, float z, float width, List<MoverStop> path, float spinSpeed, float spinPause, float spinTime);

    /// <summary>A bomb lying on the arena from the start of the stage.</summary>
    public sealed record StageBomb(float x, float z);

    public sealed class Formation
    {
        public int maxPlayerCatches;
        public List<BlockEntry> blocks = new();
        public List<Spot> opponents = new();
        public List<Obstacle> obstacles = new();
        public List<Bomb> bombs = new();
        /// <summary>Pick-up template names; one of them lies at one of <see cref="powerupSpots"/> when the stage starts.</summary>
        public List<string> powerups = new();
        public List<Spot> powerupSpots = new();
        public List<PortalSet> portals = new();
        public List<Mover> movers = new();
        public List<StageBomb> stageBombs = new();
    }

    public readonly OrderedDictionary<string, Formation> player = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, Formation> opponents = new(StringComparer.Ordinal);

    /// <summary>Used where the file is unusable, and for the two formations the game cannot do without.</summary>
    public const string BUILT_IN = """
        {
          "player": { "Default": { "blocks": [ { "count": 4, "spacing": 1.1, "health": [2, 2] } ] } },
          "opponents": {
            "Row3": { "blocks": [ { "count": 3, "spacing": 1.25, "health": [1, 2] } ], "opponents": [ { "x": 0, "z": 3.2 } ] }
          }
        }
        """;

    public static FormationData LoadShipped() => FromFile(DataFiles.PathOf(FILE));

    public static FormationData FromFile(string path) => FromJson(File.Exists(path) ? DataFiles.ReadFile(path) : null, path);

    /// <summary>The formations of <paramref name="text"/>, completed as the class comment says; never null.</summary>
    public static FormationData FromJson(string? text, string source)
    {
        var data = TryParse(text, source, out string? error);
        if (data == null)
        {
            Debug.LogError($"{error}; playing the built-in formations only");
            data = TryParse(BUILT_IN, "built-in formations", out _)!;
        }
        data.FillFromBuiltIn(source);
        return data;
    }

    /// <summary>As <see cref="FromJson"/>, but null with the reason where that would fall back to the built-in set.</summary>
    public static FormationData? TryLoad(string? text, string source, out string? error)
    {
        var data = TryParse(text, source, out error);
        data?.FillFromBuiltIn(source);
        return data;
    }

    /// <summary>The formations of <paramref name="text"/>, or null with the reason when the file as a whole is unusable.</summary>
    public static FormationData? TryParse(string? text, string source, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = text == null ? $"Formations file {source} is missing or unreadable" : $"Formations file {source} is empty";
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(text, LenientJson.DOCUMENT_OPTIONS);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"Formations file {source} is not a JSON object";
                return null;
            }
            var data = new FormationData();
            ReadGroup(root, "player", data.player, source);
            ReadGroup(root, "opponents", data.opponents, source);
            return data;
        }
        catch (JsonException e)
        {
            error = $"Malformed formations file {source}: {e.Message}";
            return null;
        }
    }

    private void FillFromBuiltIn(string source)
    {
        if (player.ContainsKey(DEFAULT_PLAYER) && opponents.ContainsKey(DEFAULT_OPPONENT)) return;
        var builtIn = TryParse(BUILT_IN, "built-in formations", out _)!;
        if (player.TryAdd(DEFAULT_PLAYER, builtIn.player[DEFAULT_PLAYER]))
            Debug.LogWarning($"{source}: no player formation \"{DEFAULT_PLAYER}\"; using the built-in one");
        if (opponents.TryAdd(DEFAULT_OPPONENT, builtIn.opponents[DEFAULT_OPPONENT]))
            Debug.LogWarning($"{source}: no opponent formation \"{DEFAULT_OPPONENT}\"; using the built-in one");
    }

    private sealed class FormationException(string message) : Exception(message);

    private static void ReadGroup(JsonElement root, string key, OrderedDictionary<string, Formation> into, string source)
    {
        if (!root.TryGetProperty(key, out var group)) return;
        if (group.ValueKind != JsonValueKind.Object)
        {
            Debug.LogWarning($"{source}: \"{key}\" is not an object of formations; ignored");
            return;
        }
        foreach (var entry in group.EnumerateObject())
        {
            try
            {
                var formation = ReadFormation(entry.Value);
                if (!into.TryAdd(entry.Name, formation))
                    Debug.LogWarning($"{source}: formation \"{entry.Name}\" is given twice; the first is used");
            }
            catch (FormationException e)
            {
                Debug.LogWarning($"{source}: formation \"{entry.Name}\" skipped: {e.Message}");
            }
        }
    }

    private static Formation ReadFormation(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Object) throw new FormationException("not an object");
        var f = new Formation();
        foreach (var member in value.EnumerateObject())
        {
            var v = member.Value;
            switch (member.Name)
            {
                case "maxPlayerCatches": f.maxPlayerCatches = Int(v, member.Name, 0, 1000); break;
                case "blocks": f.blocks = List(v, member.Name, ReadBlock); break;
                case "opponents": f.opponents = List(v, member.Name, e => new Spot(Coordinate(e, "x"), Coordinate(e, "z"), Flag(e, "boss"))); break;
                case "obstacles": f.obstacles = List(v, member.Name, e => new Obstacle(Coordinate(e, "x"), Coordinate(e, "z"), Number(Required(e, "width"), "width", 0.1f, MAX_COORDINATE))); break;
                case "bombs":
                    f.bombs = List(v, member.Name, e =>
                    {
                        var (from, to) = Pair(Required(e, "delay"), "delay", n => Number(n, "delay", 0f, 600f));
                        return new Bomb(Coordinate(e, "x"), Coordinate(e, "z"), from, to);
                    });
                    break;
                case "powerups": f.powerups = Names(v, member.Name); break;
                case "powerupSpots": f.powerupSpots = List(v, member.Name, e => new Spot(Coordinate(e, "x"), Coordinate(e, "z"))); break;
                case "portals": f.portals = List(v, member.Name, ReadPortalSet); break;
                case "movers": f.movers = List(v, member.Name, ReadMover); break;
                case "stageBombs": f.stageBombs = List(v, member.Name, e => new StageBomb(Coordinate(e, "x"), Coordinate(e, "z"))); break;
                default: throw new FormationException($"unknown member \"{member.Name}\"");
            }
        }
        return f;
    }

    private static PortalSet ReadPortalSet(JsonElement e)
    {
        var entries = List(Required(e, "entries"), "entries", ReadPortal);
        var exits = List(Required(e, "exits"), "exits", ReadPortal);
        // A set without both kinds would take the disc in and have nowhere to send it.
        if (entries.Count == 0 || exits.Count == 0) throw new FormationException("a portal set needs at least one entry and one exit");
        return new PortalSet(Flag(e, "oneWay"), entries, exits);
    }

    private static PortalSpot ReadPortal(JsonElement e) => new(
        Coordinate(e, "x"), Coordinate(e, "z"), Optional(e, "yaw", -360f, 360f, 0f),
        e.TryGetProperty("path", out var path) ? List(path, "path", p => new Point(Coordinate(p, "x"), Coordinate(p, "z"))) : new List<Point>(),
        Optional(e, "speed", 0f, 20f, 1f), Optional(e, "spin", 0f, 30f, 0f));

    private static Mover ReadMover(JsonElement e)
    {
        var path = e.TryGetProperty("path", out var p)
            ? List(p, "path", s => new MoverStop(Coordinate(s, "x"), Coordinate(s, "z"), Optional(s, "wait", 0f, 60f, 0f), Optional(s, "speed", 0.1f, 20f, 1f)))
            : new List<MoverStop>();
        float spinSpeed = 0f, spinPause = 0f, spinTime = 0f;
        if (e.TryGetProperty("spin", out var spin))
        {
            if (spin.ValueKind != JsonValueKind.Array || spin.GetArrayLength() != 3)
                throw new FormationException($"\"spin\" is {spin.GetRawText()}, not [degrees per second, pause, spin time]");
            spinSpeed = Number(spin[0], "spin", -720f, 720f);
            spinPause = Number(spin[1], "spin", 0f, 60f);
            spinTime = Number(spin[2], "spin", 0f, 60f);
        }
        return new Mover(Coordinate(e, "x"), Coordinate(e, "z"), Number(Required(e, "width"), "width", 0.1f, MAX_COORDINATE), path, spinSpeed, spinPause, spinTime);
    }

    private static float Optional(JsonElement e, string name, float min, float max, float fallback) =>
        e.TryGetProperty(name, out var v) ? Number(v, name, min, max) : fallback;

    private static BlockEntry ReadBlock(JsonElement e)
    {
        var (min, max) = Pair(Required(e, "health"), "health", n => Int(n, "health", 1, MAX_HEALTH));
        if (max < min) throw new FormationException($"health [{min}, {max}] ends below its start");
        float depth = e.TryGetProperty("depth", out var d) ? Number(d, "depth", 0f, MAX_COORDINATE) : 0f;
        bool row = e.TryGetProperty("count", out _);
        if (row == e.TryGetProperty("x", out _)) throw new FormationException("a block entry needs either \"count\" (a row) or \"x\" (one block)");
        if (!row) return new BlockEntry(0, 0f, Coordinate(e, "x"), depth, min, max);
        return new BlockEntry(Int(e.GetProperty("count"), "count", 1, MAX_ROW), Number(Required(e, "spacing"), "spacing", 0f, MAX_COORDINATE), 0f, depth, min, max);
    }

    private static List<T> List<T>(JsonElement value, string name, Func<JsonElement, T> read)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new FormationException($"\"{name}\" is not a list");
        var list = new List<T>();
        foreach (var e in value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormationException($"an entry of \"{name}\" is not an object");
            list.Add(read(e));
        }
        return list;
    }

    private static List<string> Names(JsonElement value, string name)
    {
        if (value.ValueKind != JsonValueKind.Array) throw new FormationException($"\"{name}\" is not a list");
        var list = new List<string>();
        foreach (var e in value.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
                throw new FormationException($"an entry of \"{name}\" is {e.GetRawText()}, not a name");
            list.Add(e.GetString()!.Trim());
        }
        return list;
    }

    private static JsonElement Required(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) ? v : throw new FormationException($"\"{name}\" is missing");

    private static float Coordinate(JsonElement e, string name) => Number(Required(e, name), name, -MAX_COORDINATE, MAX_COORDINATE);

    // Read as a float straight from the text: the same value the number gives as a float literal in code.
    private static float Number(JsonElement v, string name, float min, float max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && f >= min && f <= max
            ? f
            : throw new FormationException($"\"{name}\" is {v.GetRawText()}, not a number from {min} to {max}");

    private static int Int(JsonElement v, string name, int min, int max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max
            ? i
            : throw new FormationException($"\"{name}\" is {v.GetRawText()}, not a whole number from {min} to {max}");

    private static bool Flag(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v)) return false;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new FormationException($"\"{name}\" is not true or false");
    }

    private static (T, T) Pair<T>(JsonElement v, string name, Func<JsonElement, T> read) =>
        v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            ? (read(v[0]), read(v[1]))
            : throw new FormationException($"\"{name}\" is {v.GetRawText()}, not a pair [from, to]");
}
