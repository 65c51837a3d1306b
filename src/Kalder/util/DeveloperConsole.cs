using System.Collections.Immutable;
using System.Globalization;
using Kalder.Core;
using Kalder.Gui;
using Kalder.Meta;

namespace Kalder.Util;

/// <summary>
/// The developer console (debug builds): the backquote key opens and closes it, a typed line runs on Return. While it
/// is open the debug keys are not read and the player's pawn takes no input.
///
/// Rules:
/// - <see cref="Execute"/> runs one command and returns its answer; a bad command or argument answers with the
///   reason and changes nothing.
/// - Commands that change progress (<c>level</c>) reload the scene; <c>coins</c> and <c>tokens</c> are saved at once.
/// </summary>
public static partial class DeveloperConsole
{
    public const int MAX_LEVEL = 1000, MAX_AMOUNT = 1_000_000;

    public static bool isOpen { get => GameContext.Current.developerConsoleOpen; set => GameContext.Current.developerConsoleOpen = value; }
    /// <summary>The frame-rate display in the screen's corner.</summary>
    public static bool showFps { get => GameContext.Current.showFps; set => GameContext.Current.showFps = value; }

    public static void ToggleFPS() => showFps = !showFps;

    private static readonly ImmutableArray<(string name, string usage, string what)> commands =
    [
        ("help", "help", "this list"),
        ("coins", "coins N", "add N coins (negative to take)"),
        ("tokens", "tokens [bull|pink|dark] N", "add N of one token, or of all three"),
        ("level", "level N", "play level N next (1 is the first)"),
        ("screen", "screen NAME", "open a screen by its class name"),
        ("fps", "fps", "show or hide the frame rate"),
    ];

    /// <summary>One command a line, its use and what it does: the console's font is not monospaced, so no padded columns.</summary>
    public static string Help() => string.Join("\n", commands.Select(c => $"{c.usage}: {c.what}"));

    public static string Execute(string line)
    {
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0) return "";
        string command = words[0].ToLowerInvariant();
        var args = words.Skip(1).ToArray();
        switch (command)
        {
            case "help": case "?": return Help();
            case "fps":
                ToggleFPS();
                return showFps ? "Frame rate shown" : "Frame rate hidden";
            case "coins":
                if (args.Length != 1 || !Amount(args[0], out int coins)) return "Usage: coins N";
                return Give(CurrencyUI.CurrencyType.Coins, coins);
            case "tokens":
                return Tokens(args);
            case "level":
                if (args.Length != 1 || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1 || level > MAX_LEVEL)
                    return $"Usage: level N (1 to {MAX_LEVEL})";
                return JumpToLevel(level);
            case "screen":
                if (args.Length != 1) return "Usage: screen NAME";
                return ScreenOnLaunch.OpenByName(args[0])
                    ? $"Opened {args[0]}"
                    : $"Unknown screen '{args[0]}'. Known screens: {string.Join(", ", MenuScreen.screens.Where(s => s != null).Select(s => s.gameObject.name))}";
            default:
                return $"Unknown command '{words[0]}'; type help";
        }
    }

    private static bool Amount(string text, out int amount) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount) && Math.Abs(amount) <= MAX_AMOUNT;

    private static string Tokens(string[] args)
    {
        var all = new[] { CurrencyUI.CurrencyType.BullAnimalToken, CurrencyUI.CurrencyType.PinkGirlToken, CurrencyUI.CurrencyType.DarkHeroToken };
        CurrencyUI.CurrencyType[] which;
        string amountText;
        if (args.Length == 1) (which, amountText) = (all, args[0]);
        else if (args.Length == 2)
        {
            which = args[0].ToLowerInvariant() switch
            {
                "bull" => [CurrencyUI.CurrencyType.BullAnimalToken],
                "pink" => [CurrencyUI.CurrencyType.PinkGirlToken],
                "dark" => [CurrencyUI.CurrencyType.DarkHeroToken],
                _ => [],
            };
            amountText = args[1];
            if (which.Length == 0) return $"Unknown token '{args[0]}': bull, pink or dark";
        }
        else return "Usage: tokens [bull|pink|dark] N";
        if (!Amount(amountText, out int n)) return "Usage: tokens [bull|pink|dark] N";
        return string.Join("\n", which.Select(t => Give(t, n)));
    }

    private static string Give(CurrencyUI.CurrencyType type, int amount)
    {
        var wallet = GameContext.Current.wallet;
        // a balance never goes below zero through the console
        if (amount >= 0) wallet.Credit(type, amount, true);
        else wallet.TrySpend(type, Math.Min(-amount, wallet.Balance(type)), true);
        Var.Save();
        return $"{type}: {wallet.Balance(type)}";
    }

    private static string JumpToLevel(int level)
    {
        int goal = level - 1;
        // bounded: each step must move the level, and the record is read afresh at every step
        for (int i = 0; i <= MAX_LEVEL * 2 && Var.saveData.levelPack.overallLevel != goal; i++)
        {
            int before = Var.saveData.levelPack.overallLevel;
            if (before < goal) Var.AdvanceLevel();
            else Var.PreviousLevel();
            if (Var.saveData.levelPack.overallLevel == before) break;
        }
        Var.Save();
        if (Var.saveData.levelPack.overallLevel != goal) return $"Could not reach level {level}; level {Var.saveData.levelPack.overallLevel + 1} is next";
        The.gameLogic?.RestartScene(false, false);
        return $"Level {level} is next";
    }
}
