using Kalder.Engine;

namespace Kalder;

public static partial class Audio
{
    /// <summary>
    /// Makes every sound group now. A group is otherwise made the first time it plays, in the middle of a frame:
    /// the first block break of a run synthesised its clips then (close to a megabyte of samples and a long frame).
    /// The benchmark calls this before it measures; the window's loading screen makes them a few a frame
    /// (<see cref="GroupPreparer"/>); headless runs keep making groups on demand.
    /// </summary>
    public static int PrepareAllGroups()
    {
        int made = 0;
        foreach (var name in SoundTemplates.Names())
            if (GetGroup(name) != null) made++;
        return made;
    }

    /// <summary>Whether the group was made on this thread since the cache was last cleared.</summary>
    internal static bool GroupMade(string name) => groups.ContainsKey(name);

    /// <summary>Makes the sound groups a few at a time, so a loading screen keeps drawing while it works.</summary>
    public sealed class GroupPreparer
    {
        private readonly IEnumerator<string> names = SoundTemplates.NamesMatchFirst().ToList().GetEnumerator();

        public bool done { get; private set; }

        /// <summary>Makes up to <paramref name="count"/> more groups; false once every group is made.</summary>
        public bool Next(int count)
        {
            for (int i = 0; i < count && !done; i++)
            {
                if (names.MoveNext()) GetGroup(names.Current);
                else done = true;
            }
            return !done;
        }
    }
}
