using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Match;

namespace Kalder.Sound;

/// <summary>The sounds the match's events call for: the combo's build-up, higher with each block of the streak.</summary>
public sealed class MatchSounds : Behaviour
{
    private readonly Subscriptions followed = new();

    protected override void Awake()
    {
        followed.Add(GameContext.Current.matchEvents.On<ComboGrown>(e =>
        {
            if (e.withSound) Audio.PlayClip(SoundNames.COMBO_BUILD_UP, 1f, 1f + 0.05f * e.streak);
        }));
    }

    protected override void OnDestroy() => followed.Dispose();
}
