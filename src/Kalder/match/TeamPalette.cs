using Kalder.Assets;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>
/// The colour-blind-safe team colours: with the comfort setting on, the player's team is drawn blue and the opponents'
/// orange whatever colours were chosen or drawn, and the opponents' blocks carry dark bands, so neither team is told
/// apart by colour alone. The pair stays far apart under protanopia, deuteranopia and tritanopia (see the tests'
/// simulation); the chosen colours stay in the record and come back when the setting is turned off.
/// </summary>
public static class TeamPalette
{
    /// <summary>A blue and an orange from Paul Tol's colour-blind-safe "vibrant" scheme.</summary>
    public const string SAFE_PLAYER_HEX = "#0077BB", SAFE_OPPONENT_HEX = "#EE7733";

    public static TeamSkin SafePlayer(MatchState match) => match.safePlayer ??= new TeamSkin("SafePlayer", Shapes.Hex(SAFE_PLAYER_HEX));
    public static TeamSkin SafeOpponent(MatchState match) => match.safeOpponent ??= new TeamSkin("SafeOpponent", Shapes.Hex(SAFE_OPPONENT_HEX));

    /// <summary>The skin a team is drawn in; the neutral team keeps its own.</summary>
    public static TeamSkin Shown(MatchState match, TeamSkin skin, TeamType team)
    {
        if (!Prefs.colorBlindSafe) return skin;
        return team switch
        {
            TeamType.Player => SafePlayer(match),
            TeamType.Opponent => SafeOpponent(match),
            _ => skin,
        };
    }

    /// <summary>Redraws every pawn, disc and block of the scene after the setting changed.</summary>
    public static void RefreshScene()
    {
        if (!EngineCore.HasCurrent) return; // set before any game runs: the first drawing uses it
        foreach (var pawn in EngineObject.FindObjectsOfType<Pawn>()) pawn.SetTeamSkin(pawn.teamSkin);
        foreach (var block in EngineObject.FindObjectsOfType<Block>()) block.RefreshTeamSkin(block.bossSkin);
        foreach (var disc in EngineObject.FindObjectsOfType<PuckSkin>()) disc.Refresh();
    }
}
