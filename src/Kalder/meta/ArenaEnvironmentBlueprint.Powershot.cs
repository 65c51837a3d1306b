using Kalder.Core;

namespace Kalder.Meta;

public partial class ArenaEnvironmentBlueprint
{
    public enum EnvironmentPowershot { Mjolnir = 0, ChillerPickaxe = 1, TigerRocket = 2 }

    /// <summary>The special shot the disc gets in this environment; null takes the environment's usual one.</summary>
    public EnvironmentPowershot? powershot;

    /// <summary>The powershot of a blueprint, or the usual one of the environment when there is no blueprint.</summary>
    public static EnvironmentPowershot PowershotOf(ArenaEnvironmentBlueprint? blueprint, World.EnvironmentType type) =>
        blueprint?.powershot ?? type switch
        {
            World.EnvironmentType.Arctic => EnvironmentPowershot.ChillerPickaxe,
            World.EnvironmentType.Desert or World.EnvironmentType.Forest => EnvironmentPowershot.TigerRocket,
            _ => EnvironmentPowershot.Mjolnir,
        };
}
