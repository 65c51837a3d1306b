using Kalder.Core;
using Kalder.Engine.Core;

namespace Kalder.Match;

/// <summary>
/// The site of an unbuilt environment (its stage 0). It stands only where no arena does: a level played in an
/// unbuilt environment (the soak bot's round of every environment, a chosen environment on the command line) builds
/// the arena first, and the site's own ground and fence would then lie over it.
/// </summary>
public sealed class ConstructionSite : GameBehaviour
{
    protected override void Awake()
    {
        if (services.world?.currentArena != null) gameObject.SetActive(false);
    }
}
