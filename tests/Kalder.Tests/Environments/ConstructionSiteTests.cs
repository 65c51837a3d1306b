using Kalder.Tests.Match;
using static Kalder.Core.World;

namespace Kalder.Tests.Environments;

/// <summary>
/// The construction site behind the arena screens while an environment is unbuilt (Arctic from player level 5 with
/// the shipped environments): shown at level 0, replaced by the arena and its first stage once built, and inert and
/// cheap: no colliders, no draw on the game's random numbers, within its triangle budget.
/// </summary>
public sealed class ConstructionSiteTests : IDisposable
{
    private WorldScene? scene;

    public void Dispose() => scene?.Dispose();

    private WorldScene Scene(int playerLevel, int coins, EnvironmentType playIn = EnvironmentType.Basic)
    {
        scene = new WorldScene(tune: c => c.showDailyStartingAtLevel = 1000);
        Var.saveData.environmentStatus.currentEnvironment = (int)playIn;
        Var.saveData.levelPack.overallLevel = playerLevel - 1;
        Var.saveData.canShowNewArenaEnvironment = false;
        Var.saveData.showedPreviewForEnvironments = true;
        Var.saveData.currency.AddCoins(coins - Var.saveData.currency.GetCoins());
        scene.Load();
        scene.host.StepSeconds(0.5f);
        return scene;
    }

    private static ArenaEnvironmentScreen Screen => MenuScreen.GetMenuScreen<ArenaEnvironmentScreen>();
    private static ArenaEnvironmentController Controller => ArenaEnvironmentController.Instance!;

    private void Browse()
    {
        MenuScreen.GetMenuScreen<MainMenu>().ArenaEnvironmentButton();
        scene!.host.StepSeconds(0.5f);
        Assert.True(Screen.open);
    }

    /// <summary>Every site under the world, active or not: a replaced one must be gone, not hidden.</summary>
    private static List<Transform> Sites(World world) =>
        world.GetComponentsInChildren<Transform>(true).Where(t => t.name == ArenaTemplates.SITE_NAME).ToList();

    private static Transform? SiteOf(GameObject? stage) => stage?.transform.Find(ArenaTemplates.SITE_NAME);

    [Theory]
    [InlineData(EnvironmentType.Basic)]
    [InlineData(EnvironmentType.Arctic)]
    [InlineData(EnvironmentType.Desert)]
    [InlineData(EnvironmentType.Forest)]
    [InlineData(EnvironmentType.Beach)]
    public void Only_the_unbuilt_stage_holds_a_site_and_it_has_no_colliders_and_keeps_to_its_triangle_budget(EnvironmentType type)
    {
        Scene(1, 0);
        var blueprint = Controller.allBluePrints[type];
        var site = SiteOf(blueprint.Decoration(0));
        Assert.NotNull(site);
        Assert.Empty(site.GetComponentsInChildren<Collider>(true));
        int triangles = site.GetComponentsInChildren<MeshFilter>(true).Sum(f => f.sharedMesh?.triangleCount ?? 0);
        Assert.InRange(triangles, 1, ArenaTemplates.SITE_TRIANGLE_BUDGET);
        for (int level = 1; level <= blueprint.MaxLevel; level++)
            Assert.Null(SiteOf(blueprint.Decoration(level)));
    }

    [Fact]
    public void Building_a_site_draws_nothing_from_the_game_s_random_numbers()
    {
        Scene(1, 0);
        Rand.Seed(7);
        float expected = Rand.value;
        Rand.Seed(7);
        foreach (var type in Enum.GetValues<EnvironmentType>()) ArenaTemplates.BuildStage(type, 0);
        Assert.Equal(expected, Rand.value);
    }

    [Fact]
    public void A_locked_environment_shows_its_own_site_and_building_it_replaces_the_site_by_the_arena()
    {
        var s = Scene(5, 1000);
        // the level is played in built Basic: no site
        Assert.Empty(Sites(s.world));

        Browse();
        Assert.Equal(EnvironmentType.Arctic, Controller.currentEnvironmentBlueprint!.type);
        Assert.Null(s.world.currentArena);
        var site = Assert.Single(Sites(s.world));
        Assert.True(site.gameObject.activeInHierarchy);
        Assert.Contains(site.GetComponentsInChildren<MeshRenderer>(), r => r.enabled);
        Assert.StartsWith("DecorationArctic0", s.world.arenaEnvironment!.name);

        // a swipe to another unbuilt environment swaps in that one's site
        Controller.ChangeToSpecificEnvironment((int)EnvironmentType.Desert);
        Assert.StartsWith("DecorationDesert0", s.world.arenaEnvironment!.name);
        Assert.Single(Sites(s.world));
        Controller.ChangeToSpecificEnvironment((int)EnvironmentType.Arctic);
        Screen.Refresh();
        s.host.StepSeconds(0.1f);

        // the free unlock raises the arena in the site's place
        Screen.UpgradeButton();
        Assert.True(s.host.StepUntil(() => Screen.acceptInput, 60 * 10), "the build never ended");
        Assert.Equal(1, Var.saveData.environmentStatus.environmentLevels[EnvironmentType.Arctic]);
        Assert.Equal("ArenaArctic", s.world.currentArena!.name.Replace("(Clone)", ""));
        Assert.Empty(Sites(s.world));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_site_unbuilt_brings_back_the_current_arena_and_takes_the_site_away(bool viaBack)
    {
        var s = Scene(5, 0);
        Browse();
        Assert.Single(Sites(s.world));

        if (viaBack) Screen.BackButton(); else Screen.PlayButton();
        s.host.StepSeconds(0.5f);
        Assert.Equal("ArenaBasic", s.world.currentArena!.name.Replace("(Clone)", ""));
        Assert.Empty(Sites(s.world));
    }

    [Fact]
    public void A_level_played_in_an_unbuilt_environment_keeps_the_site_out_of_the_arena_s_way()
    {
        // the soak bot's round of every environment plays in unbuilt ones too: arena and stage 0 together
        var s = Scene(1, 0, playIn: EnvironmentType.Desert);
        Assert.Equal(0, Var.saveData.environmentStatus.environmentLevels[EnvironmentType.Desert]);
        Assert.Equal("ArenaDesert", s.world.currentArena!.name.Replace("(Clone)", ""));
        var site = Assert.Single(Sites(s.world));
        Assert.False(site.gameObject.activeInHierarchy);
    }
}
