
/*
 * Checks which state belongs to a GameContext, which to the resource store and which to the core
 * of a HeadlessHost. Each test makes or sets something, switches to a new context, an emptied
 * store or a new host, and looks at whether the old state shows through. A new context becomes the
 * one that static members such as Audio and DataFiles.folder read, and disposing it brings the
 * previous one back, so the nesting of the using blocks decides whose state an assertion sees.
 */
namespace Kalder.Tests.Core;

/// <summary>
/// Where the content, the sound player and the SDK stand-in keep what changes: the sound player's and the SDK's
/// state in the game's context, the shared meshes, materials and clips in the resource store beside the templates.
/// </summary>
public sealed class GameHoldersTests
{
    [Fact]
    public void A_game_in_a_context_of_its_own_hears_and_sets_only_its_own_and_leaves_the_one_before_alone()
    {
        using var outer = new GameContext();
        var host = new HeadlessHost();
        Audio.enabled = true;
        DataFiles.folder = "/outer-data";
        PelloraAnalytics.fileLimit = 600;
        Assert.NotNull(Audio.PlayClip(SoundNames.CLICK));

        using (new GameContext())
        {
            // The inner context must start from the defaults, although the outer one has already
            // played a clip and changed both the folder and the limit.
            Assert.Empty(Audio.played);
            Assert.Equal(DataFiles.SHIPPED, DataFiles.folder);
            Assert.Equal(PelloraAnalytics.FILE_LIMIT, PelloraAnalytics.fileLimit);
            Assert.NotNull(Audio.PlayClip(SoundNames.SHOP_BUY));
            Audio.enabled = false;
            Audio.limitsOff = true;
            DataFiles.folder = "/inner-data";
            Assert.Equal([SoundNames.SHOP_BUY], Audio.played);
        }

        Assert.Equal([SoundNames.CLICK], Audio.played);
        Assert.True(Audio.enabled);
        // The outer game never set this flag, so true here could only have leaked from the inner
        // one.
        Assert.False(Audio.limitsOff);
        Assert.Equal("/outer-data", DataFiles.folder);
        Assert.Equal(600, PelloraAnalytics.fileLimit);
    }

    [Fact]
    public void The_translations_belong_to_the_game_that_read_them()
    {
        // Holds a language folder with no files in it, so a game reading from here finds no
        // languages.
        string empty = Directory.CreateTempSubdirectory("kalder-lang").FullName;
        Directory.CreateDirectory(Path.Combine(empty, PelloraLocalizedText.LANG_FOLDER));
        try
        {
            using var outer = new GameContext();
            Assert.Contains(PelloraLocalizedText.FALLBACK_LANGUAGE, PelloraLocalizedText.Languages);
            string shop = PelloraLocalizedText.GetLocalizedValue("storeBuy");
            // A key without a translation comes back as itself, so this proves that a text was
            // really loaded. Without it the last comparison could pass with no translations at
            // all.
            Assert.NotEqual("storeBuy", shop);

            using (new GameContext())
            {
                DataFiles.folder = empty;
                Assert.Empty(PelloraLocalizedText.Languages);
                Assert.Equal("storeBuy", PelloraLocalizedText.GetLocalizedValue("storeBuy"));
            }

            Assert.Equal(shop, PelloraLocalizedText.GetLocalizedValue("storeBuy"));
        }
        finally { Directory.Delete(empty, true); }
    }

    [Fact]
    public void The_templates_and_their_shared_parts_are_made_afresh_for_a_new_resource_store()
    {
        GameContent.RegisterAll();
        var lit = Shapes.Lit(Color.red);
        // Shows that a colour's material is shared within one store. Otherwise the NotSame check
        // below would hold even if each call made a new one.
        Assert.Same(lit, Shapes.Lit(Color.red));
        var calm = SoundTemplates.CalmLoop();
        Assert.NotNull(Resources.Load<GameObject>("Prefabs/Player"));
        Assert.NotNull(Audio.GetGroup(SoundNames.CLICK));
        try
        {
            // what a new engine's store starts as: nothing registered in it
            Resources.Clear();
            Assert.False(Resources.Contains("Prefabs/Player"));

            GameContent.RegisterAll();
            Assert.NotNull(Resources.Load<GameObject>("Prefabs/Player"));
            Assert.NotSame(lit, Shapes.Lit(Color.red));
            Assert.NotSame(calm, SoundTemplates.CalmLoop());
            Assert.NotNull(Audio.GetGroup(SoundNames.CLICK));
        }
        finally
        {
            // Runs even when an assertion fails, because later tests load from the same store. The
            // formations are registered again too, by a call of their own.
            GameContent.RegisterAll();
            FormationTemplates.Register(FormationData.LoadShipped());
        }
    }

    [Fact]
    public void The_sdk_views_are_made_once_per_engine_core()
    {
        using var game = new GameContext();
        // The host need not be kept: creating it makes its core the current one, and that is the
        // core Ensure works on.
        _ = new HeadlessHost();
        var panel = AdPanel.Ensure();
        var sheet = StorePanel.Ensure();
        var views = PelloraViews.Ensure();
        Assert.Same(panel, AdPanel.Ensure());
        Assert.Same(sheet, StorePanel.Ensure());
        Assert.Same(views, PelloraViews.Ensure());

        // a later core of the same game (a finished bot run's successor) gets its own
        _ = new HeadlessHost();
        // The context is still the same and only the host is new, so the views are tied to the
        // core and not to the game.
        Assert.NotSame(panel, AdPanel.Ensure());
        Assert.NotSame(sheet, StorePanel.Ensure());
        Assert.NotSame(views, PelloraViews.Ensure());
    }
}
