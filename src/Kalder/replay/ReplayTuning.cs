/*
 * Turns a replay's advertisement settings and tuning into JSON bytes and back, so that a sandbox
 * plays under the recorded values. Bytes that do not parse end as a ReplayRefused, whose message
 * ReplayState.WatchLast keeps as the result.
 */
using System.Text.Json;
using Kalder.Core;
using Kalder.Sdk;

namespace Kalder.Replays;

/// <summary>The tuning record of a replay: its public fields as JSON, read back into the one type it can be.</summary>
public static class ReplayTuning
{
    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set. JSON nested deeper than 16
    /// levels throws a JsonException, so reading it ends in a refusal too.
    /// </summary>
    private static JsonSerializerOptions options => new() { IncludeFields = true, MaxDepth = 16 };

    public static byte[] Write(PelloraGameConfig config) => JsonSerializer.SerializeToUtf8Bytes(config, options);

    public static byte[] Write(PelloraSettings settings) => JsonSerializer.SerializeToUtf8Bytes(settings, options);

    public static PelloraSettings ReadSdk(byte[] json)
    {
        // Empty bytes give default settings here, whereas Read refuses them.
        if (json.Length == 0) return new PelloraSettings();
        // The JSON literal null deserializes to null; throwing inside the try sends it through the
        // same catch.
        try { return JsonSerializer.Deserialize<PelloraSettings>(json, options) ?? throw new JsonException("null"); }
        catch (JsonException e) { throw new ReplayRefused($"This replay is damaged (its advertisement settings do not read: {e.Message}) and is not played"); }
    }

    public static PelloraGameConfig Read(byte[] json)
    {
        if (json.Length == 0) throw new ReplayRefused("This replay is damaged (it holds no tuning) and is not played");
        try { return JsonSerializer.Deserialize<PelloraGameConfig>(json, options) ?? throw new JsonException("null"); }
        catch (JsonException e) { throw new ReplayRefused($"This replay is damaged (its tuning does not read: {e.Message}) and is not played"); }
    }
}
