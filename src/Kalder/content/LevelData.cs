using Kalder.Match;

namespace Kalder.Content;

/// <summary>A level: its stages in play order, the player's formation and an optional boss look.</summary>
public class LevelData
{
    /// <summary>The template's name, its identity in the level list.</summary>
    public string name = "";
    public Stage[] stages = { new Stage() };
    public string playerFormation = "";
    public PawnSkin? bossSkin;
    public int currentStage;

    public class Stage
    {
        /// <summary>The range of a stage's own catch distance.</summary>
        public const float MIN_CATCH_DISTANCE = 0.1f, MAX_CATCH_DISTANCE = 2f;
        /// <summary>The range of a stage's opponent speed factor.</summary>
        public const float MIN_OPPONENT_SPEED = 0.25f, MAX_OPPONENT_SPEED = 3f;

        public string opponentFormationPath = "";
        public Opponent.Intelligence intelligence;
        /// <summary>How near the disc the stage's opponents catch it; 0 or less: the remote enemy catch distance.</summary>
        public float catchDistance;
        /// <summary>Scales the stage's opponents' movement speed.</summary>
        public float opponentSpeed = 1f;

        public Stage Clone() => (Stage)MemberwiseClone();
    }

    public Stage? CurrentStage => currentStage >= 0 && currentStage < stages.Length ? stages[currentStage] : null;

    public void Initialize() => currentStage = -1;

    /// <summary>Advances to the next stage; null once past the last one (the index stays past the end).</summary>
    public Stage? GetNextStage()
    {
        currentStage++;
        return CurrentStage;
    }

    public int GetNextStageId() => ++currentStage;

    public bool IsLastStage() => currentStage + 1 >= stages.Length;

    /// <summary>Identifies a level by its stages alone: equal stage lists give equal hashes.</summary>
    public string GetHash()
    {
        var hash = new System.Text.StringBuilder();
        foreach (var stage in stages)
        {
            hash.Append(ModifyName(stage.opponentFormationPath));
            hash.Append(ModifyName("Intelligence" + stage.intelligence));
        }
        return hash.ToString();
    }

    /// <summary>Lower case, every space removed, trimmed.</summary>
    public static string ModifyName(string s) => s.ToLowerInvariant().Replace(" ", "").Trim();

    /// <summary>An independent copy; the stages are copied too.</summary>
    public LevelData Clone()
    {
        var copy = (LevelData)MemberwiseClone();
        copy.stages = stages.Select(s => s.Clone()).ToArray();
        return copy;
    }

    public override string ToString() => name;
}
