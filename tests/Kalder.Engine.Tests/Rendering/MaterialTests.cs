/*
 * Pins down how a material stores properties, when it counts as transparent, and who owns it.
 * Values and keywords are kept apart: a value such as visibility or grayscale can be set at any
 * time but shows in the derived results only when the material's state allows it. The copy and
 * renderer tests then change one material and read another to prove that nothing is shared by
 * accident. Shader globals are static, so their test clears them at both ends.
 */
using System.Numerics;

namespace Kalder.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Properties_have_defaults_and_keep_what_is_set()
    {
        var m = new Material();
        Assert.Equal(1f, m.GetFloat(Material.VISIBILITY));
        // A float that was not set reads as 0, whereas visibility reads as 1, so a new material is
        // fully visible. HasProperty tells an unset property from one set to 0.
        Assert.Equal(0f, m.GetFloat("_Anything"));
        Assert.Equal(Color.white, m.color);
        Assert.False(m.HasProperty("_CutOff"));
        m.SetFloat("_CutOff", 0.25f);
        m.SetColor("_ObstacleColor", Color.blue);
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        Assert.True(m.HasProperty("_CutOff"));
        Assert.Equal(0.25f, m.GetFloat("_CutOff"));
        Assert.Equal(Color.blue, m.GetColor("_ObstacleColor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Offset"));
        Assert.Equal(2000, m.renderQueue);
    }

    /// <summary>
    /// A queue of -1 leaves the default queue in place. Either the keyword or a queue of 3000 is
    /// enough for the transparent pass: the row with the keyword and queue 2010 is still
    /// transparent. The base colour has alpha 1, so the expected alpha is the clamped visibility
    /// itself, for example 1.7 gives 1.
    /// </summary>
    [Theory]
    [InlineData(false, -1, 0.4f, false, 1f)]   // opaque ignores visibility
    [InlineData(true, -1, 0.4f, true, 0.4f)]   // TRANSPARENCY fades by visibility
    [InlineData(false, 3000, 0.5f, true, 0.5f)] // transparent queue without the keyword
    [InlineData(true, 2010, 0f, true, 0f)]
    [InlineData(true, -1, 1.7f, true, 1f)]     // visibility clamps to [0, 1]
    public void Visibility_fades_only_materials_in_the_transparent_pass(bool keyword, int queue, float visibility, bool transparent, float alpha)
    {
        var m = new Material(Shader.lit, new Color(1f, 0.5f, 0.25f, 1f));
        if (keyword) m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        if (queue >= 0) m.renderQueue = queue;
        m.SetFloat(Material.VISIBILITY, visibility);
        Assert.Equal(transparent, m.isTransparent);
        Assert.Equal(alpha, m.drawColor.a, 5);
        // Zero alpha counts as invisible just for a transparent material; an opaque one is still
        // drawn.
        Assert.Equal(transparent && alpha == 0f, m.isInvisible);
    }

    [Fact]
    public void Grayscale_applies_only_while_its_keyword_is_on()
    {
        var m = new Material();
        m.SetFloat(Material.GRAYSCALE, 1f);
        // The stored value is already 1 here, but the effective grayscale stays 0 until the
        // keyword is enabled.
        Assert.Equal(0f, m.grayscale);
        m.EnableKeyword(Material.KEYWORD_GRAYSCALE);
        Assert.True(m.IsKeywordEnabled("GRAYSCALE"));
        Assert.Equal(1f, m.grayscale);
        m.DisableKeyword(Material.KEYWORD_GRAYSCALE);
        Assert.False(m.IsKeywordEnabled("GRAYSCALE"));
        Assert.Equal(0f, m.grayscale);
    }

    [Fact]
    public void A_copy_is_independent_of_its_original()
    {
        var a = new Material(Shader.unlit, Color.red) { renderQueue = 3100, additive = true };
        a.SetFloat(Material.BRIGHTNESS, 0.5f);
        a.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        var b = new Material(a);
        Assert.Equal(Shader.unlit, b.shader);
        Assert.Equal(3100, b.renderQueue);
        Assert.True(b.additive);
        Assert.Equal(0.5f, b.GetFloat(Material.BRIGHTNESS));
        Assert.True(b.IsKeywordEnabled(Material.KEYWORD_TRANSPARENCY));
        // Changing the copy's float, keyword and colour and then reading the original would expose
        // a property table or keyword set shared between the two.
        b.SetFloat(Material.BRIGHTNESS, 0.1f);
        b.DisableKeyword(Material.KEYWORD_TRANSPARENCY);
        b.color = Color.green;
        Assert.Equal(0.5f, a.GetFloat(Material.BRIGHTNESS));
        Assert.True(a.IsKeywordEnabled(Material.KEYWORD_TRANSPARENCY));
        Assert.Equal(Color.red, a.color);
    }

    [Fact]
    public void Renderer_material_is_a_private_copy_while_the_shared_one_stays_shared()
    {
        _ = new HeadlessHost();
        var shared = Material.Lit(Color.red);
        var one = MeshRenderer.AddTo(new GameObject("a"), Mesh.Box(), shared);
        var two = MeshRenderer.AddTo(new GameObject("b"), Mesh.Box(), shared);
        // The first read of material makes the renderer's own copy, and later reads must return
        // that same copy, or changes made through it would be lost. Assigning sharedMaterial
        // afterwards puts the shared one back in its place.
        var own = one.material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, one.material);
        own.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
        own.SetFloat(Material.VISIBILITY, 0f);
        Assert.False(shared.IsKeywordEnabled(Material.KEYWORD_TRANSPARENCY));
        Assert.Same(shared, two.sharedMaterial);
        one.sharedMaterial = shared;
        Assert.Same(shared, one.sharedMaterial);
    }

    [Fact]
    public void Global_properties_are_kept_by_name()
    {
        // Starts from empty globals so that a value left by another test cannot hide the default
        // of 0.
        Shader.ClearGlobals();
        Assert.Equal(0f, Shader.GetGlobalFloat("_BackgroundFill"));
        Shader.SetGlobalFloat("_BackgroundFill", 0.6f);
        Shader.SetGlobalColor("_BackgroundFillColor", Color.cyan);
        Shader.SetGlobalVector("_Wind", new Vector4(1, 0, 0, 0));
        Assert.Equal(0.6f, Shader.GetGlobalFloat("_BackgroundFill"));
        Assert.Equal(Color.cyan, Shader.GetGlobalColor("_BackgroundFillColor"));
        Assert.Equal(new Vector4(1, 0, 0, 0), Shader.GetGlobalVector("_Wind"));
        Shader.ClearGlobals();
    }
}
