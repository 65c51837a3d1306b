/*
 * Measures how the shipped levels treat straight throws and a simulated new player, and checks
 * that they get harder. The table test only prints figures from NewPlayer to the test output and
 * asserts nothing about them. The curve tests do assert: one plays seeded throws on early, middle
 * and late levels, the other reads the stage settings from the built catalogue without playing.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Kalder.Tests.Levels;

/// <summary>Runs only when KALDER_MEASURE_LEVELS is set: the table of every level takes a minute or two.</summary>
public sealed class MeasureFactAttribute : FactAttribute
{
    public const string VARIABLE = "KALDER_MEASURE_LEVELS";

    public MeasureFactAttribute()
    {
        // A non-empty Skip makes xUnit report the test as skipped. Any non-empty value of the
        // variable turns the table on, even 0.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(VARIABLE)))
            Skip = $"the level difficulty table runs only with {VARIABLE}=1";
    }
}

/// <summary>How the shipped levels treat a new player.</summary>
public class LevelDifficultyTests(ITestOutputHelper output)
{
    /// <summary>The straight-throw and new-player table of the first fifteen levels (KALDER_MEASURE_ONLY lists others), the new player with help bombs off and on.</summary>
    [MeasureFact]
    public void Level_difficulty_table()
    {
        var only = Environment.GetEnvironmentVariable("KALDER_MEASURE_ONLY");
        // A value such as "3,8" measures just those levels in that order; an entry that is not a
        // number makes the test fail.
        var levels = string.IsNullOrEmpty(only) ? Enumerable.Range(1, 15) : only.Split(',').Select(int.Parse);
        // Falls back to 12 plays when the variable is missing, not a number, or below 1.
        int tries = int.TryParse(Environment.GetEnvironmentVariable("KALDER_MEASURE_TRIES"), out int t) && t > 0 ? t : 12;
        output.WriteLine("level  name        straight hit/caught   fan hit/caught   new player won  throws  seconds (a won play)  | with help bombs: won  throws  seconds");
        foreach (int level in levels)
        {
            // 5 seeds of 12 throws make 60 straight throws. The fan gets 75, which is 15 for each
            // of its five angles.
            var straight = NewPlayer.StraightThrowRates(level, 5, 12, new[] { 0f });
            var fan = NewPlayer.StraightThrowRates(level, 5, 15, NewPlayer.FAN);
            var won = NewPlayer.WinRate(level, tries);
            var helped = NewPlayer.WinRate(level, tries, helpBombs: true);
            string name;
            // Another player is created just to load the level, because the name is read from the
            // static game logic while that scene is alive.
            using (var p = new NewPlayer(level, 1)) name = The.gameLogic!.currentLevel!.name;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {name,-10}  {straight.hit,8:P0} / {straight.caught,-8:P0}  {fan.hit,6:P0} / {fan.caught,-6:P0}  {won.won,8:P0}  {won.throws,6:0.0}  {won.seconds,7:0}  | {helped.won,8:P0}  {helped.throws,6:0.0}  {helped.seconds,7:0}"));
        }
    }
}

/// <summary>The shipped levels' difficulty curve, as a new player's straight throws meet it.</summary>
public class LevelDifficultyCurveTests
{
    /// <summary>
    /// Rests on 2 seeds of 10 throws, so one throw moves the share by 0.05.
    /// </summary>
    private static float CaughtShare(int level) => NewPlayer.StraightThrowRates(level, 2, 10, new[] { 0f }).caught;

    [Fact]
    public void The_first_five_levels_let_straight_throws_through_and_later_levels_catch_more_of_them()
    {
        // Keeps hits and catches from the same 20 throws per level, so both checks below use one
        // set of plays.
        var early = Enumerable.Range(1, 5).ToDictionary(l => l, l => NewPlayer.StraightThrowRates(l, 2, 10, new[] { 0f }));
        string table = string.Join(", ", early.Select(e => string.Create(CultureInfo.InvariantCulture, $"{e.Key}: {e.Value.hit:P0} hit")));
        foreach (var (level, rates) in early)
            Assert.True(rates.hit >= 0.5f, $"level {level}: {table}");

        float earlyCaught = early.Values.Average(r => r.caught);
        float middle = new[] { 8, 9, 10 }.Average(CaughtShare);
        float late = new[] { 13, 14, 15 }.Average(CaughtShare);
        // Each group must exceed the one before by more than 0.2: with 10% caught early, the
        // middle needs over 30%, and a middle of 35% needs over 55% late. Averaging three or more
        // levels softens the effect of a single one.
        Assert.True(earlyCaught + 0.2f < middle && middle + 0.2f < late,
            string.Create(CultureInfo.InvariantCulture, $"caught: levels 1-5 {earlyCaught:P0}, 8-10 {middle:P0}, 13-15 {late:P0}"));
    }

    /// <summary>The stages' own catch distances and speed factors never fall from one level to the next, and end at or beyond the remote distance.</summary>
    [Fact]
    public void Stage_catch_distances_and_speeds_climb_from_level_to_level()
    {
        using var folder = new Save.SaveTestFolder();
        var catalogue = KalderGame.CreateInitializer().BuildCatalogue(new KalderInitializer.DataList(PelloraGameConfig.ShippedJsonLevelList(), "{\"environmentBlueprints\": []}"));
        float remote = PelloraGameConfig.Load(folder.dir).enemyCatchDistance;
        float lastDistance = 0f, lastSpeed = 0f;
        int number = 0;
        // Tutorials come before basic levels, the order NewPlayer also numbers them in, so a
        // number in a failure message can be passed to it.
        foreach (var level in catalogue.firstLevels.Concat(catalogue.basicLevels))
        {
            number++;
            // Stages without a bot are left out, so their settings neither fail the check nor move
            // the last values.
            foreach (var stage in level.stages.Where(s => s.intelligence != Opponent.Intelligence.NoBot))
            {
                // A stage without a positive distance of its own is judged by the configured one.
                float distance = stage.catchDistance > 0f ? stage.catchDistance : remote;
                // Equal values pass, and stages within one level are compared in the same way as
                // stages of successive levels.
                Assert.True(distance >= lastDistance, $"level {number} ({level.name}) catches at {distance}, after {lastDistance} before it");
                Assert.True(stage.opponentSpeed >= lastSpeed, $"level {number} ({level.name}) runs at {stage.opponentSpeed}, after {lastSpeed} before it");
                lastDistance = distance;
                lastSpeed = stage.opponentSpeed;
            }
        }
        // Looks at the last stage with a bot; as no value may fall, that is also the largest
        // distance.
        Assert.True(lastDistance >= remote);
    }
}
