using Kalder.Core;

namespace Kalder.Meta;

public partial class ArenaEnvironmentBlueprint
{
    /// <summary>An environment's remotely tunable settings: required player level, upgrade prices and advertisement counts.</summary>
    public partial class ArenaEnvironmentSettings
    {
        public World.EnvironmentType environmentType;
        public int lockedUntilLevel;
        /// <summary>Coin price of the step from level i; null when not given.</summary>
        public List<int>? upgradeCosts;
        /// <summary>Rewarded advertisements needed for the step from level i; null when not given.</summary>
        public List<int>? adsPerUpgrade;

        public ArenaEnvironmentSettings() { }

        public ArenaEnvironmentSettings(World.EnvironmentType environmentType, int lockedUntilLevel, List<int>? upgradeCosts, List<int>? adsPerUpgrade)
        {
            this.environmentType = environmentType;
            this.lockedUntilLevel = lockedUntilLevel;
            this.upgradeCosts = upgradeCosts is { Count: > 0 } ? upgradeCosts : null;
            this.adsPerUpgrade = adsPerUpgrade is { Count: > 0 } ? adsPerUpgrade : null;
        }
    }
}
