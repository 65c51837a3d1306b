using System.Reflection;
using System.Text.RegularExpressions;
using static Kalder.Tests.Architecture.SourceRooms;

namespace Kalder.Tests.Architecture;

/// <summary>
/// The match's rules take what they use from the game that runs them (<see cref="GameServices"/>), not from the
/// game-wide names that read whichever game is current on the thread.
/// </summary>
public partial class HandedServicesTests
{
    private static readonly string[] ROOMS = ["game/match", "game/powers", "game/missions"];

    /// <summary>
    /// The few uses left, each with its reason: the SDK's cross-promotion has no service of the game's own, the end
    /// screens ask for the big reward through a static question, and two rules of the record take the record and the
    /// tuning they are given.
    /// </summary>
    public static readonly (string path, string use)[] ALLOWED =
    [
        ("src/Kalder/missions/MissionFlowUI.cs", "Pellora.isPremium"),
        ("src/Kalder/missions/MissionFlowUI.cs", "Pellora.showCrossPromotion"),
        ("src/Kalder/missions/MissionFlowUI.cs", "Pellora.hideCrossPromotion"),
        ("src/Kalder/missions/MissionFlowUI.cs", "GameContext.Current"),
        ("src/Kalder/match/Opponent.cs", "Var.ShouldUseCustomBossSkin"),
        ("src/Kalder/missions/MissionController.cs", "Var.MissionBigRewardAvailable"),
        ("src/Kalder/missions/MissionFlowUI.cs", "Var.MissionBigRewardAvailable"),
        ("src/Kalder/missions/MissionInfoUI.cs", "Var.MissionBigRewardAvailable"),
        ("src/Kalder/missions/MissionRewardUI.cs", "Var.MissionBigRewardAvailable"),
    ];

    [GeneratedRegex(@"\b(?:The|Var|Pellora)\.\w+|\bGameContext\.Current\b")]
    private static partial Regex FacadeUse();

    /// <summary>Var's constants and record types are names, not state.</summary>
    private static bool IsVarName(string use)
    {
        if (!use.StartsWith("Var.", StringComparison.Ordinal)) return false;
        string member = use[4..];
        return typeof(Var).GetNestedType(member) != null
            || typeof(Var).GetField(member, BindingFlags.Public | BindingFlags.Static) is { IsLiteral: true };
    }

    private static List<(string path, string use)> Uses() =>
        FolderDependencyTests.AllSources()
            .Where(f => ROOMS.Contains(f.room))
            .SelectMany(f => FacadeUse().Matches(f.code).Select(m => (f.path, use: m.Value)))
            .Where(u => !IsVarName(u.use))
            .ToList();

    [Fact]
    public void The_match_powers_and_missions_name_no_game_wide_look_up_but_the_listed_ones()
    {
        Assert.Contains(FolderDependencyTests.AllSources(), f => f.room == "game/match");
        var uses = Uses();
        Assert.Equal([], uses.Where(u => !ALLOWED.Contains(u)).Select(u => $"{u.path}: {u.use}").Distinct());
        // an entry whose use has gone is struck off the list
        Assert.Equal([], ALLOWED.Where(a => !uses.Contains(a)).Select(a => $"{a.path}: {a.use}"));
    }

    [Theory]
    [InlineData("var w = The.world;", "The.world")]
    [InlineData("Var.saveData.coins++;", "Var.saveData")]
    [InlineData("x = Pellora.gameConfig.a;", "Pellora.gameConfig")]
    [InlineData("var c = GameContext.Current.wallet;", "GameContext.Current")]
    [InlineData("float s = Var.MIN_SENSITIVITY;", null)]
    [InlineData("var m = new Var.MissionStatus(0, n);", null)]
    [InlineData("var x = services.world + myThe.world;", null)]
    public void The_scan_tells_a_look_up_from_a_constant_or_a_type(string code, string? found)
    {
        var uses = FacadeUse().Matches(code).Select(m => m.Value).Where(u => !IsVarName(u)).ToList();
        Assert.Equal(found == null ? [] : [found], uses);
    }
}
