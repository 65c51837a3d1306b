using Kalder.Engine;

namespace Kalder;

public static partial class Audio
{
    /// <summary>
    /// Makes every sound group now. A group is otherwise made the first time it plays, in the middle of a frame:
    /// the first block break of a run synthesised its clips then (close to a megabyte of samples and a long frame).
    /// The window and the benchmark call this before play; headless runs keep making groups on demand.
    /// </summary>
    public static int PrepareAllGroups()
    {
        int made = 0;
        foreach (var name in SoundTemplates.Names())
            if (GetGroup(name) != null) made++;
        return made;
    }
}
