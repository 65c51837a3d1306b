using Kalder.Assets;

namespace Kalder.Sound;

public static partial class Audio
{
    /// <summary>
    /// Makes every sound group now. A group is otherwise made the first time it plays, in the middle of a frame:
    /// the first block break of a run synthesised its clips then (close to a megabyte of samples and a long frame).
    /// The benchmark calls this before it measures; the window synthesises them in the background from its start and its
    /// loading screen wraps them a few a frame (<see cref="GroupPreparer"/>); headless runs keep making groups on demand.
    /// </summary>
    public static int PrepareAllGroups()
    {
        int made = 0;
        foreach (var name in SoundTemplates.Names())
            if (GetGroup(name) != null) made++;
        return made;
    }

    /// <summary>
    /// Set by a host that started <see cref="SoundTemplates.SynthesiseInBackground"/> for this game: its
    /// loading screen then wraps only the groups already synthesised.
    /// </summary>
    public static bool synthesisedInBackground { get => S.synthesisedInBackground; set => S.synthesisedInBackground = value; }

    /// <summary>Whether the group was made for the current resource store since the cache was last cleared.</summary>
    internal static bool GroupMade(string name) => groups.ContainsKey(name);

    /// <summary>
    /// Makes the sound groups a few at a time, so a loading screen keeps drawing while it works. While the clips are
    /// synthesised in the background (<see cref="synthesisedInBackground"/>) it wraps only the groups already
    /// synthesised, in order, and never waits for one.
    /// </summary>
    public sealed class GroupPreparer
    {
        private readonly List<string> names = SoundTemplates.NamesMatchFirst().ToList();
        private readonly Func<string, bool>? ready;
        private int next;

        /// <param name="ready">Whether a group may be made now; by default any while nothing synthesises in the
        /// background, else those <see cref="SoundTemplates.Synthesised"/>.</param>
        public GroupPreparer(Func<string, bool>? ready = null)
        {
            this.ready = ready ?? (synthesisedInBackground ? SoundTemplates.Synthesised : null);
        }

        public bool done => next >= names.Count;

        /// <summary>Makes up to <paramref name="count"/> more groups; false once every group is made.</summary>
        public bool Next(int count)
        {
            for (int i = 0; i < count && !done; i++)
            {
                if (ready != null && !ready(names[next])) break;
                GetGroup(names[next++]);
            }
            return !done;
        }
    }
}
