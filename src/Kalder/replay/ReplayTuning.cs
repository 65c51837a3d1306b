using System.Text.Json;
using Kalder.Core;

namespace Kalder.Replays;

/// <summary>The tuning record of a replay: its public fields as JSON, read back into the one type it can be.</summary>
public static class ReplayTuning
{
    private static JsonSerializerOptions options => new() { IncludeFields = true, MaxDepth = 16 };

    public static byte[] Write(PelloraGameConfig config) => JsonSerializer.SerializeToUtf8Bytes(config, options);

    public static PelloraGameConfig Read(byte[] json)
    {
        if (json.Length == 0) throw new ReplayRefused("This replay is damaged (it holds no tuning) and is not played");
        try { return JsonSerializer.Deserialize<PelloraGameConfig>(json, options) ?? throw new JsonException("null"); }
        catch (JsonException e) { throw new ReplayRefused($"This replay is damaged (its tuning does not read: {e.Message}) and is not played"); }
    }
}
