/*
 * Brings one stage into play and takes it out again. The setters for intelligence and reach only
 * store values, so they must run before Init, which hands them to the opponents. Init also gathers
 * the stage's own blocks apart from the neutral ones, starts both block formations and collects
 * the scenery animators, whose speed then follows the game state. Disable removes the opponents
 * from the shared list and hides the stage.
 */
using Kalder.Core;
using Kalder.Engine.Animation;
using Kalder.Engine.Core;

namespace Kalder.Match;

/// <summary>One stage: its opponents, their block formation and the optional neutral obstacles.</summary>
public class OpponentFormation : GameBehaviour
{
    public BlockFormation? blockFormation;
    public NeutralFormation? neutralFormation;
    public List<Block> blocks = new();
    public List<Opponent> opponents = new();
    public List<Animator> activeAnimators = new();
    public bool opponentsEnabled = true;
    public Opponent.Intelligence botIntelligence = Opponent.Intelligence.Normal;
    /// <summary>The stage's catch distance for its opponents; 0 or less: the remote one.</summary>
    public float catchDistance;
    /// <summary>The stage's factor on its opponents' movement speed.</summary>
    public float opponentSpeed = 1f;

    public void Init(bool isBoss)
    {
        opponents = GetOpponents();
        // The count is 0 when opponents are disabled, because GetOpponents then returns an empty
        // list.
        services.matchEvents.Publish(new StageStarted(this, opponents.Count));
        // Starts a new shared list, so opponents of an earlier stage drop out; each Init below
        // adds its own pawn.
        services.opponents = new List<Opponent>();
        foreach (var o in opponents)
        {
            o.ownerFormation = this;
            o.isBoss = isBoss;
            o.Init(botIntelligence);
            o.SetReach(catchDistance, opponentSpeed);
            o.gameObject.SetActive(true);
        }
        // Blocks under the neutral formation are left out, so LateUpdate does not update their
        // shadows.
        blocks = GetComponentsInChildren<Block>(true).Where(b => neutralFormation == null || !b.transform.IsChildOf(neutralFormation.transform)).ToList();
        blockFormation ??= FindOwnBlockFormation();
        blockFormation?.Init(TeamType.Opponent, isBoss);
        gameObject.SetActive(true);
        neutralFormation?.Init();
        // Animators inside a pawn are skipped: stopping the scenery must not stop the characters.
        activeAnimators = GetComponentsInChildren<Animator>(true)
            .Where(a => a.enabled && a.GetComponentInParent<Pawn>() == null).ToList();
        RefreshAnimators();
    }

    private BlockFormation? FindOwnBlockFormation()
    {
        // The neutral formation keeps its BlockFormation on its own object, so comparing objects
        // is enough to pass over it.
        foreach (var f in GetComponentsInChildren<BlockFormation>(true))
            if (neutralFormation == null || f.gameObject != neutralFormation.gameObject) return f;
        return null;
    }

    public void SetOpponentsIntelligence(Opponent.Intelligence intelligence)
    {
        botIntelligence = intelligence;
        // Takes effect at the next GetOpponents call; other values leave opponentsEnabled as it
        // is.
        if (intelligence == Opponent.Intelligence.NoBot) opponentsEnabled = false;
    }

    public void SetOpponentsReach(float catchDistance, float opponentSpeed)
    {
        this.catchDistance = catchDistance;
        this.opponentSpeed = opponentSpeed;
    }

    public List<Opponent> GetOpponents()
    {
        var all = GetComponentsInChildren<Opponent>(true).ToList();
        if (opponentsEnabled) return all;
        foreach (var o in all) o.gameObject.SetActive(false);
        return new List<Opponent>();
    }

    /// <summary>
    /// Without game logic the state counts as the main menu, so the animators stand still.
    /// </summary>
    public void RefreshAnimators() => RefreshAnimators(services.gameLogic?.CurrentGameState ?? GameLogic.GameState.MainMenu);

    public void RefreshAnimators(GameLogic.GameState state)
    {
        bool on = state is GameLogic.GameState.Gameplay or GameLogic.GameState.GameOver or GameLogic.GameState.LevelComplete;
        ToggleAnimatorSpeed(on);
    }

    public void ToggleAnimatorSpeed(bool on)
    {
        // Speed 0 holds the current pose, and 1 carries on from there.
        foreach (var a in activeAnimators) if (a != null) a.speed = on ? 1f : 0f;
    }

    protected override void LateUpdate()
    {
        foreach (var b in blocks) if (b != null && b.shadow != null) b.shadow.UpdateShadow();
    }

    public void Disable()
    {
        foreach (var o in opponents.ToArray()) if (o != null) o.Remove();
        gameObject.SetActive(false);
    }
}

/// <summary>Obstacles of a stage that belong to no side: they take no damage and never end a stage.</summary>
public class NeutralFormation : GameBehaviour
{
    public BlockFormation? blockFormation;

    public void Init()
    {
        // An assigned formation wins; otherwise the one on this object is used, and with neither
        // the obstacles are only shown.
        blockFormation ??= GetComponent<BlockFormation>();
        blockFormation?.Init(TeamType.Neutral, false);
        gameObject.SetActive(true);
    }

    public void Disable() => gameObject.SetActive(false);
}
