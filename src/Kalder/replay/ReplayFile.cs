/*
 * Saves a MatchReplay to a file or stream and loads it back, refusing what it cannot accept with a
 * ReplayRefused whose message is meant for the player. Writing builds the whole payload in memory
 * first, then puts out a plain header and the deflated payload. Reading goes the other way:
 * header, inflation, checksum, and only then Parse, which checks values as it reads them. Payload
 * and Parse are two halves of one untagged layout, so a change of field, order or width in one
 * must be made in the other, with a new format number if older files are still to be read.
 */
using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Kalder.Match;

namespace Kalder.Replays;

/// <summary>A replay file that is not played, and why, in words for the player.</summary>
public sealed class ReplayRefused(string message) : Exception(message);

/// <summary>
/// The replay file: "KALDREPL", the format (2 bytes), the game version, the payload's length and SHA-256, then the
/// payload deflated. A file is outside input: every count is bounded, and a file of another version, one whose
/// checksum fails or one that ends early is refused.
/// </summary>
public static class ReplayFile
{
    public const string EXTENSION = ".kreplay";
    /// <summary>The format written. Format 1, read too, has no advertisement on screen at the start and the SDK's views.</summary>
    public const ushort FORMAT = 2;
    private static ReadOnlySpan<byte> MAGIC => "KALDREPL"u8;
    /// <summary>
    /// MAX_FILE is 32 MiB on disk and is checked only when reading by path; MAX_PAYLOAD is 64 MiB
    /// once inflated and is checked before the buffer for it is allocated.
    /// </summary>
    public const int MAX_FILE = 32 << 20, MAX_PAYLOAD = 64 << 20;
    /// <summary>
    /// MAX_TEXT counts UTF-8 bytes, not characters. MAX_TUNING also bounds the sdk block.
    /// </summary>
    public const int MAX_RECORD = 4 << 20, MAX_TUNING = 1 << 20, MAX_TEXT = 512;
    /// <summary>Ten minutes of play (the longest level) at 1000 frames a second.</summary>
    public const int MAX_FRAMES = 600_000, MAX_STEPS = 600_000, MAX_BREAKS = 100_000;
    /// <summary>
    /// The step count of a frame is stored in one byte, so this cannot grow without a change of
    /// format.
    /// </summary>
    public const int MAX_STEPS_PER_FRAME = 255;

    // step flags
    private const int CONTROL = 1, OPEN = 2, TOUCHING = 4, PRESSED = 8, RELEASED = 16, THROW = 32, FINE = 64, ON_INTERFACE = 128;
    // what changed since the last step with control
    private const int TOUCH = 1, AXES = 2, MOVE = 4, DRAWS = 8;

    /// <summary>
    /// Writes beside the target and then moves it into place, so a write that fails part way leaves
    /// an earlier replay at this path as it was.
    /// </summary>
    public static void Write(string path, MatchReplay replay)
    {
        string temp = path + ".tmp";
        using (var file = File.Create(temp)) Write(file, replay);
        File.Move(temp, path, overwrite: true);
    }

    public static void Write(Stream stream, MatchReplay replay)
    {
        // Built before anything is written, because its length and hash go ahead of it in the
        // header. A recording that Payload rejects therefore leaves the stream untouched.
        byte[] payload = Payload(replay);
        var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(MAGIC);
        w.Write(FORMAT);
        w.Write(Text(replay.gameVersion));
        w.Write(payload.Length);
        w.Write(SHA256.HashData(payload));
        // The writer and the deflater share one stream, so the header has to be out before
        // compressed bytes follow it.
        w.Flush();
        // Disposing the deflater writes its last block, so this must end before the flush below;
        // the caller's stream stays open.
        using (var deflate = new DeflateStream(stream, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(payload);
        stream.Flush();
    }

    /// <summary>
    /// Turns the file system's failures into ReplayRefused. Refusals thrown inside the try blocks
    /// pass through, as the filters do not match them.
    /// </summary>
    public static MatchReplay Read(string path, string gameVersion)
    {
        long size;
        try
        {
            if (!File.Exists(path)) throw new ReplayRefused($"There is no replay at {path}");
            size = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { throw new ReplayRefused($"The replay {path} cannot be opened: {e.Message}"); }
        if (size > MAX_FILE) throw new ReplayRefused($"{path} is no replay: it is {size >> 20} MB, more than a match can make");
        try
        {
            using var file = File.OpenRead(path);
            return Read(file, gameVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ReplayRefused($"The replay {path} cannot be read: {e.Message}"); }
    }

    public static MatchReplay Read(Stream stream, string gameVersion)
    {
        var r = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        byte[] payload;
        ushort format;
        try
        {
            // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a
            // file of three bytes fails this comparison, and the hash below needs its own length
            // check.
            var magic = r.ReadBytes(MAGIC.Length);
            if (!magic.AsSpan().SequenceEqual(MAGIC)) throw new ReplayRefused("This file is not a Kalder replay");
            format = r.ReadUInt16();
            if (format is not (1 or FORMAT)) throw new ReplayRefused($"This replay is in format {format}; this game reads format {FORMAT}");
            string version = ReadText(r);
            if (version != gameVersion)
                throw new ReplayRefused($"This replay was recorded with Kalder {version}; this is Kalder {gameVersion}, and a match plays the same only in the version that recorded it");
            int length = r.ReadInt32();
            if (length < 0 || length > MAX_PAYLOAD) throw Damaged("its length is out of range");
            var hash = r.ReadBytes(32);
            if (hash.Length != 32) throw Damaged("it ends early");
            payload = new byte[length];
            using (var inflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true))
            {
                int got = 0;
                // A read from the inflater may return less than was asked for, so it repeats until
                // the declared length is filled; 0 means the data ran out first.
                while (got < length)
                {
                    int n = inflate.Read(payload, got, length - got);
                    if (n == 0) throw Damaged("it ends early");
                    got += n;
                }
                // Asks for one byte beyond the declared length: any answer means the data inflates
                // to more than the header says, and it is refused without unpacking the rest.
                if (inflate.Read(new byte[1], 0, 1) != 0) throw Damaged("it goes on past its end");
            }
            // The hash covers the inflated payload, so it can be checked only here. A match shows
            // the bytes are those that were hashed, not that their values are in range, which is
            // left to Parse.
            if (!SHA256.HashData(payload).AsSpan().SequenceEqual(hash)) throw Damaged("its checksum does not match");
        }
        catch (EndOfStreamException) { throw Damaged("it ends early"); }
        catch (InvalidDataException) { throw Damaged("its compressed part is broken"); }
        try
        {
            var replay = Parse(payload, format);
            // The version is kept in the header, not the payload; the two strings were found equal
            // above.
            replay.gameVersion = gameVersion;
            return replay;
        }
        catch (EndOfStreamException) { throw Damaged("it ends early"); }
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the path ends
    /// there.
    /// </summary>
    private static ReplayRefused Damaged(string why) => new($"This replay is damaged ({why}) and is not played");

    /// <summary>
    /// Lays out the payload in the current format. Fields carry no names or tags, so their order
    /// here is the format, and blocks and lists are preceded by their length or count.
    /// </summary>
    private static byte[] Payload(MatchReplay m)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(m.seed); w.Write(m.draws); w.Write(m.effectsSeed); w.Write(m.effectsDraws); w.Write(m.playDraws); w.Write(m.playEffectsDraws);
        w.Write(m.time); w.Write(m.fixedTime); w.Write(m.unscaledTime); w.Write(m.fixedAccumulator); w.Write(m.frameCount); w.Write(m.firstFrameCount);
        w.Write(m.clockTicks);
        w.Write(m.firstRunInSession); w.Write(m.sessionFirstWinReached);
        w.Write(m.aimControl); w.Write(m.dragGain); w.Write(m.keySpeed);
        w.Write(m.record.Length); w.Write(m.record);
        w.Write(m.tuning.Length); w.Write(m.tuning);
        w.Write(m.sdk.Length); w.Write(m.sdk);
        w.Write(m.adRealTime); w.Write(m.adRewardedReady); w.Write(m.adInterstitialReady); w.Write(m.adLastInterstitial);
        w.Write(m.adStarted); w.Write(m.premium); w.Write(m.adLevelsFinished);
        w.Write(m.sdkViews);
        w.Write(m.adShowing != null);
        if (m.adShowing is { } ad)
        {
            w.Write(Text(ad.place)); w.Write(ad.rewarded); w.Write(ad.duration); w.Write(ad.closeDelay); w.Write(ad.elapsed);
        }
        w.Write(Text(m.level)); w.Write(Text(m.result));
        w.Write(m.frames.Count);
        Vector2 pointer = default;
        foreach (var f in m.frames)
        {
            // A count of 256 would wrap to 0 in the byte below, and the frames would no longer add
            // up to the recorded steps.
            if (f.steps is < 0 or > MAX_STEPS_PER_FRAME) throw new InvalidOperationException($"a frame of {f.steps} physics steps");
            w.Write(f.length); w.Write(f.timeScale); w.Write((byte)f.steps);
            bool moved = f.pointer != pointer;
            // Bit 8 says that a position follows; without it the reader keeps the previous one,
            // starting from zero. A press at a new place writes 1 + 2 + 8 = 11 and two floats, and
            // the next frame, held at the same place, writes just 1.
            w.Write((byte)((f.held ? 1 : 0) | (f.pressed ? 2 : 0) | (f.released ? 4 : 0) | (moved ? 8 : 0)));
            if (moved) { w.Write(f.pointer.X); w.Write(f.pointer.Y); }
            pointer = f.pointer;
        }
        w.Write(m.steps.Count);
        PlayerControl last = default;
        foreach (var s in m.steps)
        {
            var c = s.control;
            // The eight flags fill the byte, so another one needs more room in the format. They
            // are written in full for each step, not as changes.
            int flags = (s.hasControl ? CONTROL : 0) | (c.open ? OPEN : 0) | (c.touching ? TOUCHING : 0) | (c.pressed ? PRESSED : 0)
                | (c.released ? RELEASED : 0) | (c.throwPressed ? THROW : 0) | (c.fineAim ? FINE : 0) | (c.pressOnInterface ? ON_INTERFACE : 0);
            // Touch, axes and move are compared with the step just before, whether or not it had
            // control. The bot's draws are no difference but the count itself, left out when zero.
            // A moved touch with 300 draws gives 1 + 8 = 9, then two floats and two bytes for 300.
            int changed = (c.touch != last.touch ? TOUCH : 0) | (c.axes != last.axes ? AXES : 0) | (c.move != last.move ? MOVE : 0) | (s.botDraws != 0 ? DRAWS : 0);
            w.Write((byte)flags); w.Write((byte)changed);
            if ((changed & TOUCH) != 0) { w.Write(c.touch.X); w.Write(c.touch.Y); }
            if ((changed & AXES) != 0) { w.Write(c.axes.X); w.Write(c.axes.Y); }
            if ((changed & MOVE) != 0) { w.Write(c.move.X); w.Write(c.move.Y); }
            if ((changed & DRAWS) != 0) w.Write7BitEncodedInt64(s.botDraws);
            last = c;
        }
        w.Write(m.breaks.Count);
        foreach (var b in m.breaks) { w.Write(b.step); w.Write(b.at.X); w.Write(b.at.Y); w.Write(b.at.Z); }
        w.Flush();
        return ms.ToArray();
    }

    private static MatchReplay Parse(byte[] payload, ushort format)
    {
        var r = new BinaryReader(new MemoryStream(payload, writable: false), Encoding.UTF8);
        // Initializers run in the order they are written, so these entries must stay in the order
        // Payload writes them.
        var m = new MatchReplay
        {
            seed = r.ReadInt32(), draws = r.ReadInt64(), effectsSeed = r.ReadInt32(), effectsDraws = r.ReadInt64(),
            playDraws = r.ReadInt64(), playEffectsDraws = r.ReadInt64(),
            time = r.ReadDouble(), fixedTime = r.ReadDouble(), unscaledTime = r.ReadDouble(), fixedAccumulator = r.ReadDouble(),
            frameCount = r.ReadInt64(), firstFrameCount = r.ReadInt64(), clockTicks = r.ReadInt64(),
            firstRunInSession = r.ReadBoolean(), sessionFirstWinReached = r.ReadBoolean(),
            aimControl = r.ReadByte(), dragGain = r.ReadInt32(), keySpeed = r.ReadInt32(),
        };
        // Play draws may be -1, which ReplayDriver takes as nothing to resume; the other two
        // counts start at 0. The upper limit bounds how far a source can be asked to skip.
        if (m.draws < 0 || m.effectsDraws < 0 || m.draws > 1L << 40 || m.effectsDraws > 1L << 40 || m.playDraws < -1 || m.playDraws > 1L << 40 || m.playEffectsDraws < -1 || m.playEffectsDraws > 1L << 40) throw Damaged("its random state is out of range");
        // Ticks beyond these limits cannot be made into a DateTime.
        if (m.clockTicks < DateTime.MinValue.Ticks || m.clockTicks > DateTime.MaxValue.Ticks) throw Damaged("its clock is out of range");
        m.record = Bytes(r, MAX_RECORD);
        m.tuning = Bytes(r, MAX_TUNING);
        m.sdk = Bytes(r, MAX_TUNING);
        m.adRealTime = r.ReadSingle(); m.adRewardedReady = r.ReadSingle(); m.adInterstitialReady = r.ReadSingle(); m.adLastInterstitial = r.ReadSingle();
        m.adStarted = r.ReadBoolean(); m.premium = r.ReadBoolean(); m.adLevelsFinished = r.ReadInt32();
        if (float.IsNaN(m.adRealTime) || float.IsNaN(m.adRewardedReady) || float.IsNaN(m.adInterstitialReady) || float.IsNaN(m.adLastInterstitial) || m.adLevelsFinished < 0)
            throw Damaged("its advertisement pacing is out of range");
        if (format >= 2) m.sdkViews = r.ReadBoolean();
        // The format is tested first so that no byte is consumed from a format 1 file, which keeps
        // the defaults: views present and no advertisement showing.
        if (format >= 2 && r.ReadBoolean())
        {
            // Arguments are evaluated from left to right, so the reads follow the written order.
            var ad = new MatchReplay.ShownAd(ReadText(r), r.ReadBoolean(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            if (!float.IsFinite(ad.duration) || ad.duration < 0 || !float.IsFinite(ad.closeDelay) || ad.closeDelay < 0 || !float.IsFinite(ad.elapsed) || ad.elapsed < 0)
                throw Damaged("its advertisement on screen is out of range");
            m.adShowing = ad;
        }
        m.level = ReadText(r);
        m.result = ReadText(r);
        int frames = Count(r, MAX_FRAMES);
        long stepsInFrames = 0;
        Vector2 pointer = default;
        for (int i = 0; i < frames; i++)
        {
            float length = r.ReadSingle(), scale = r.ReadSingle();
            int stepCount = r.ReadByte(), pointerFlags = r.ReadByte();
            // Only the low four bits have a meaning; any other is refused, not ignored.
            if ((pointerFlags & ~15) != 0) throw Damaged("a frame is unreadable");
            if ((pointerFlags & 8) != 0) pointer = Vec(r);
            var f = new MatchReplay.Frame(length, scale, stepCount, pointer, (pointerFlags & 1) != 0, (pointerFlags & 2) != 0, (pointerFlags & 4) != 0);
            if (!float.IsFinite(f.length) || f.length < 0 || !float.IsFinite(f.timeScale) || f.timeScale < 0 || f.timeScale > 100) throw Damaged("a frame is out of range");
            stepsInFrames += f.steps;
            m.frames.Add(f);
        }
        int steps = Count(r, MAX_STEPS);
        // ReplayDriver takes steps from one list across all frames, so the totals must agree:
        // frames of 1, 0 and 2 steps need exactly 3.
        if (steps != stepsInFrames) throw Damaged("its frames and steps disagree");
        PlayerControl last = default;
        for (int i = 0; i < steps; i++)
        {
            int flags = r.ReadByte(), changed = r.ReadByte();
            if ((changed & ~(TOUCH | AXES | MOVE | DRAWS)) != 0) throw Damaged("a step is unreadable");
            // Starts as a copy of the previous step's control, so vectors not marked as changed
            // carry over. This must mirror how Payload moves its own last along, on steps without
            // control too.
            var c = last;
            if ((changed & TOUCH) != 0) c.touch = Vec(r);
            if ((changed & AXES) != 0) c.axes = Vec(r);
            if ((changed & MOVE) != 0) c.move = Vec(r);
            long draws = (changed & DRAWS) != 0 ? r.Read7BitEncodedInt64() : 0;
            if (draws < 0 || draws > 1 << 20) throw Damaged("a step is out of range");
            c.open = (flags & OPEN) != 0; c.touching = (flags & TOUCHING) != 0; c.pressed = (flags & PRESSED) != 0;
            c.released = (flags & RELEASED) != 0; c.throwPressed = (flags & THROW) != 0; c.fineAim = (flags & FINE) != 0;
            c.pressOnInterface = (flags & ON_INTERFACE) != 0;
            m.steps.Add(new MatchReplay.Step { hasControl = (flags & CONTROL) != 0, control = c, botDraws = draws });
            last = c;
        }
        int breaks = Count(r, MAX_BREAKS);
        for (int i = 0; i < breaks; i++)
        {
            int step = r.ReadInt32();
            var at = new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            // Both ends are allowed: the driver's step index is 0 before the first step and counts
            // from 1, so a block broken in the last of 3 steps has step 3.
            if (step < 0 || step > steps) throw Damaged("a broken block is out of range");
            m.breaks.Add(new MatchReplay.Break(step, at));
        }
        // Bytes left over mean the layout was not read as it was written, even if each value
        // passed its check.
        if (r.BaseStream.Position != payload.Length) throw Damaged("it goes on past its end");
        return m;
    }

    /// <summary>
    /// Shared by the pointer, touch, axes and move: both parts must be finite and within a million
    /// either way.
    /// </summary>
    private static Vector2 Vec(BinaryReader r)
    {
        var v = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || MathF.Abs(v.X) > 1e6f || MathF.Abs(v.Y) > 1e6f) throw Damaged("an input is out of range");
        return v;
    }

    /// <summary>
    /// Checks the count before the caller loops or allocates by it.
    /// </summary>
    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw Damaged("a count is out of range");
        return n;
    }

    private static byte[] Bytes(BinaryReader r, int max)
    {
        int n = Count(r, max);
        var b = r.ReadBytes(n);
        // A short result is raised as an early end, which Read reports as damage.
        if (b.Length != n) throw new EndOfStreamException();
        return b;
    }

    /// <summary>
    /// The length goes into the array itself, because BinaryWriter writes a byte array without one.
    /// "won" becomes 3, 0 and its three letters, the low byte first as ReadUInt16 expects.
    /// </summary>
    private static byte[] Text(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        if (bytes.Length > MAX_TEXT) bytes = bytes[..MAX_TEXT];
        var b = new byte[2 + bytes.Length];
        BitConverter.TryWriteBytes(b.AsSpan(0, 2), (ushort)bytes.Length);
        bytes.CopyTo(b, 2);
        return b;
    }

    private static string ReadText(BinaryReader r)
    {
        int n = r.ReadUInt16();
        if (n > MAX_TEXT) throw Damaged("a text is too long");
        var b = r.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        // The second argument makes the decoder throw on malformed bytes, where the default would
        // put replacement characters in the text.
        try { return new UTF8Encoding(false, true).GetString(b); }
        catch (DecoderFallbackException) { throw Damaged("a text is not readable"); }
    }
}
