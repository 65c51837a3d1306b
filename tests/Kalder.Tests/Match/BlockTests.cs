/*
 * Hits and breaks blocks in a fresh scene and checks their health, visible pieces, drawn mesh,
 * gibs and place in the formation's list. xUnit creates the class anew for each test and disposes
 * it afterwards, so no scene is shared. StackOf gives an opponent block a known health. Hits that
 * should all count must be spaced by stepping the scene for more than a tenth of a second.
 */
using System.Numerics;

namespace Kalder.Tests.Match;

public class BlockTests : IDisposable
{
    private readonly WorldScene scene = new();

    public void Dispose() => scene.Dispose();

    private Block StackOf(int health)
    {
        var block = scene.Opponents.leftOverBlocks[0];
        // Equal bounds leave the random health only one outcome. They must be set before Init,
        // which applies them.
        block.minRandomHealth = block.maxRandomHealth = health;
        block.Init(TeamType.Opponent, false);
        return block;
    }

    private static int VisiblePieces(Block block) => block.pieces.Count(p => p.gameObject.activeSelf);

    [Theory]
    [InlineData(0.05f, 2)]
    [InlineData(0.15f, 1)]
    public void Hits_closer_than_a_tenth_of_a_second_count_once(float gap, int healthLeft)
    {
        scene.StartMatch();
        var block = StackOf(3);
        Assert.Equal(3, VisiblePieces(block));

        Assert.True(block.Hit(Vector3.Zero));
        // From 3 pieces, a gap of 0.05 s loses only the first hit's piece and leaves 2, while 0.15
        // s loses both and leaves 1.
        scene.host.StepSeconds(gap);
        block.Hit(Vector3.Zero);

        Assert.Equal(healthLeft, block.health);
        Assert.Equal(healthLeft, VisiblePieces(block));
        // Indices count from the bottom, so with 2 left the visible ones must be 0 and 1.
        Assert.True(block.pieces.Where(p => p.gameObject.activeSelf).All(p => p.index < healthLeft), "pieces vanish from the top");
        Assert.False(block.broken);
    }

    [Fact]
    public void The_standing_pieces_are_drawn_as_one_mesh_that_follows_every_hit()
    {
        scene.StartMatch();
        var block = StackOf(3);
        var stack = block.stackRenderer!;
        // Triangles of a single piece. Dividing the stack's triangles by this gives the number of
        // slabs drawn, and a hidden stack counts as 0.
        int slab = block.blockPieceTemplate!.GetComponentInChildren<MeshFilter>(true)!.sharedMesh!.triangleCount;
        int Drawn() => stack.enabled && stack.gameObject.activeInHierarchy ? stack.GetComponent<MeshFilter>()!.sharedMesh!.triangleCount / slab : 0;

        Assert.Equal(3, Drawn());
        // The pieces' own renderers stay off, or each slab would be drawn twice.
        Assert.All(block.pieces, p => Assert.All(p.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.enabled)));
        // the stack's slabs sit where the pieces (and their colliders) are
        var mesh = stack.GetComponent<MeshFilter>()!.sharedMesh!;
        // The mesh's vertices are local, so the highest is taken to world space before it is
        // compared with the top piece, whose top point lies one gap above its slab.
        float top = mesh.vertices.Max(v => v.Y), pieceTop = block.pieces[^1].topPoint!.position.Y - BlockTemplates.PIECE_GAP;
        Assert.Equal(pieceTop, stack.transform.TransformPoint(new Vector3(0f, top, 0f)).Y, 3);
        Assert.Equal(stack.sharedMaterial, block.pieces[0].GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial);

        block.Hit(Vector3.Zero);
        Assert.Equal(2, Drawn());
        scene.host.StepSeconds(0.2f);
        block.Hit(Vector3.Zero);
        Assert.Equal(1, Drawn());
        scene.host.StepSeconds(0.2f);
        block.Hit(Vector3.Zero);
        Assert.True(block.broken);
        Assert.Equal(0, Drawn());
    }

    [Fact]
    public void A_one_piece_block_breaks_into_gibs_on_its_first_hit()
    {
        scene.StartMatch();
        var block = StackOf(1);
        var formation = block.ownerFormation!;
        int before = formation.leftOverBlocks.Count;

        Assert.True(block.Hit(block.transform.position - Vector3.UnitZ));

        Assert.True(block.broken);
        Assert.Equal(before - 1, formation.leftOverBlocks.Count);
        Assert.DoesNotContain(block, formation.leftOverBlocks);
        Assert.All(block.colliders, c => Assert.False(c.enabled));
        Assert.Equal(0, VisiblePieces(block));
        Assert.True(block.brokenBlock!.gameObject.activeInHierarchy);
        Assert.Equal(scene.world.transform, block.brokenBlock.transform.parent);
        // The gibs are pushed away from the hit, towards +z here.
        scene.host.Step(2);
        Assert.True(block.brokenBlock.gibs.Average(g => g.body!.velocity.Z) > 1f);
        // Other opponent blocks still stand, so this break must not end the match.
        Assert.Equal(GameLogic.GameState.Gameplay, scene.logic.CurrentGameState);
    }

    [Fact]
    public void A_neutral_block_accepts_hits_but_never_breaks()
    {
        var block = StackOf(1);
        // The second Init changes the team but keeps the health bounds of 1, so a single counted
        // hit would break an ordinary block.
        block.Init(TeamType.Neutral, false);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(block.Hit(Vector3.Zero));
            // Spaced beyond the tenth of a second, so that no hit is ignored merely for coming too
            // soon.
            scene.host.StepSeconds(0.2f);
        }
        Assert.False(block.broken);
        Assert.Equal(1, block.health);
    }

    [Fact]
    public void Breaking_the_last_opponent_block_outside_play_decides_nothing()
    {
        Assert.Equal(GameLogic.GameState.MainMenu, scene.logic.CurrentGameState);
        scene.Opponents.BreakAll();
        // Two seconds give a win sequence time to start, if the break were to trigger one.
        scene.host.StepSeconds(2f);

        Assert.Empty(scene.Opponents.leftOverBlocks);
        Assert.Equal(GameLogic.GameState.MainMenu, scene.logic.CurrentGameState);
        Assert.Equal(0, scene.logic.currentLevel!.currentStage);
        Assert.Equal(0, scene.logic.winSequencesStarted);
    }

    [Fact]
    public void Blocks_breaking_together_play_one_break_sound()
    {
        scene.StartMatch();
        Audio.played.Clear();
        // Copied to an array because breaking a block removes it from the list being walked. No
        // step runs between the two breaks, so they fall in the same moment.
        foreach (var block in scene.world.playerBlockFormation!.leftOverBlocks.Take(2).ToArray())
            block.Break(block.transform.position, false);
        Assert.Equal(1, Audio.played.Count(s => s == "blockPlayerDestroy"));
    }
}
