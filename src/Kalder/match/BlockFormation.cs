/*
 * Sets up one team's blocks for a stage, decides the stage once none are left, and drops at most
 * one formation bomb. Init has to run first: it fills the block lists, makes this the home
 * formation of the team's pawns, and draws the placeholder and delay that the bomb methods read
 * from activeBomb. The bomb then comes either from StartBombCountDowns, whose coroutine ends in
 * SpawnBomb, or straight from StartImmediateBombs; bombSpawned keeps both routes from dropping one
 * each. CheckBlocks looks only at the count of leftOverBlocks, so that list must shrink as blocks
 * break.
 */
using System.Collections;
using System.Numerics;
using Kalder.Core;
using Kalder.Engine.Core;
using Kalder.Sdk;
using Kalder.Util;

namespace Kalder.Match;

/// <summary>The blocks one side defends, with the optional formation bomb and powerup.</summary>
public class BlockFormation : GameBehaviour
{
    /// <summary>
    /// Init picks a single placeholder at random, so listing several varies where and when the bomb
    /// falls, not how many fall.
    /// </summary>
    [Serializable]
    public class BombPlaceholder
    {
        public Transform? bombLocation;
        public float delayFrom = 8f;
        public float delayTo = 14f;
        /// <summary>The delay drawn for this stage.</summary>
        public float timer;
        /// <summary>
        /// Null until SpawnBomb fills it; StopBombCountdown uses it to find a bomb still lying on
        /// the field.
        /// </summary>
        public Bomb? bomb;
    }

    public GameObject[] availablePowerups = Array.Empty<GameObject>();
    public Transform[] powerupLocations = Array.Empty<Transform>();
    public List<BombPlaceholder> bombPlaceholders = new();
    public List<Block> leftOverBlocks = new();
    public List<Block> allBlocks = new();
    public TeamType team;
    /// <summary>When positive, the stage is won once that many catches have happened.</summary>
    public int maxPlayerCatches;
    public Coroutine? bombCountdown;
    public BombPlaceholder? activeBomb;
    public bool bombSpawned;

    private readonly List<Block> temporaryDisabled = new();

    public void Init(TeamType team, bool isBoss)
    {
        this.team = team;
        // A list that is already filled is kept, so a second Init does not add the same blocks
        // twice.
        if (allBlocks.Count == 0) allBlocks.AddRange(GetComponentsInChildren<Block>(true));
        // A separate copy, so that taking a broken block out of it leaves allBlocks complete for
        // StopSmoke and RefreshBlockTeamSkins.
        leftOverBlocks = new List<Block>(allBlocks);
        foreach (var block in allBlocks)
        {
            block.Init(team, isBoss);
            block.ownerFormation = this;
        }
        if (availablePowerups.Length > 0 && powerupLocations.Length > 0)
        {
            var powerup = availablePowerups[Rand.Range(0, availablePowerups.Length)];
            var location = powerupLocations[Rand.Range(0, powerupLocations.Length)];
            // The two draws are independent, and a null entry in either array just means no
            // powerup.
            if (powerup != null && location != null) Instantiate(powerup, location.position, Quaternion.Identity, transform);
        }
        if (team == TeamType.Opponent)
        {
            foreach (var o in services.opponents) o.homeFormation = this;
        }
        else if (team == TeamType.Player && services.player != null)
        {
            services.player.homeFormation = this;
        }
        if (bombPlaceholders.Count > 0)
        {
            activeBomb = bombPlaceholders[Rand.Range(0, bombPlaceholders.Count)];
            // With the default delays the timer lands between 8 and 14 seconds; with both set to 0
            // it is 0, which StartImmediateBombs takes as a drop during the entrance.
            activeBomb.timer = Rand.Range(activeBomb.delayFrom, activeBomb.delayTo);
        }
    }

    /// <summary>True when the formation's emptiness decided the stage (only during play).</summary>
    public bool CheckBlocks()
    {
        var logic = services.gameLogic;
        if (logic == null || logic.CurrentGameState != GameLogic.GameState.Gameplay || leftOverBlocks.Count > 0) return false;
        if (team == TeamType.Opponent) logic.WinStage();
        else if (team == TeamType.Player) logic.GameOver();
        // A team that is neither Opponent nor Player also gets true here, though neither outcome
        // was called.
        return true;
    }

    public void StartBombCountDowns()
    {
        if (!services.gameConfig.BombsOn || activeBomb == null || bombSpawned) return;
        // A repeated call restarts the wait from zero instead of running two countdowns side by
        // side.
        if (bombCountdown != null) StopCoroutine(bombCountdown);
        bombCountdown = StartCoroutine(BombCountdown(activeBomb));
    }

    private IEnumerator BombCountdown(BombPlaceholder placeholder)
    {
        // The test passes at t = 0, so even a zero timer waits at least one frame before the drop.
        for (float t = 0f; t <= placeholder.timer; t += Time.deltaTime) yield return null;
        bombCountdown = null;
        SpawnBomb(true);
    }

    /// <summary>Drops the bomb already during the stage's entrance when its delay is zero.</summary>
    public Bomb? StartImmediateBombs()
    {
        if (!services.gameConfig.BombsOn || activeBomb == null || activeBomb.timer > 0.001f) return null;
        SpawnBomb(false);
        return activeBomb.bomb;
    }

    public void SpawnBomb(bool withAnimation)
    {
        if (bombSpawned || activeBomb == null) return;
        var template = services.resources?.prefabs.biggerDroppingBomb;
        if (template == null) return;
        // Set only once the template is found, so a call without one leaves a later call free to
        // try again.
        bombSpawned = true;
        var go = Instantiate(template, transform.parent);
        go.SetActive(true);
        var bomb = go.GetComponent<Bomb>();
        activeBomb.bomb = bomb;
        var at = activeBomb.bombLocation != null ? activeBomb.bombLocation.position : transform.position;
        bomb?.Drop(at, withAnimation);
    }

    public void StopBombCountdown()
    {
        // A bomb already lying there is removed through Activate without damage: it shows its
        // explosion but hurts no block or opponent.
        if (activeBomb?.bomb is { } bomb && bomb.gameObject.activeSelf) bomb.Activate(services.player, false);
        if (bombCountdown != null) StopCoroutine(bombCountdown);
        bombCountdown = null;
    }

    public void StopBombCountDowns() => StopBombCountdown();

    public void StopSmoke()
    {
        foreach (var block in allBlocks) if (block != null) block.StopSmoke();
    }

    /// <summary>Breaks every block left (the debug keys).</summary>
    public void BreakAll()
    {
        // Loops over a snapshot, since a block may leave leftOverBlocks as it breaks, and changing
        // a list inside its own foreach throws.
        foreach (var block in leftOverBlocks.ToArray())
            if (block != null) block.Break(block.transform.position, false);
    }

    public void TemporaryDisableBlocks()
    {
        foreach (var block in leftOverBlocks)
        {
            // Blocks that are already off are not recorded, so EnableTemporaryDisabledBlocks will
            // not switch them on by mistake.
            if (block == null || !block.gameObject.activeSelf) continue;
            block.gameObject.SetActive(false);
            temporaryDisabled.Add(block);
        }
    }

    public void EnableTemporaryDisabledBlocks()
    {
        foreach (var block in temporaryDisabled) if (block != null) block.gameObject.SetActive(true);
        temporaryDisabled.Clear();
    }

    public void RefreshBlockTeamSkins()
    {
        foreach (var block in allBlocks) if (block != null) block.RefreshTeamSkin(false);
    }
}
