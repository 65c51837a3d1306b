using Kalder.Engine.Rendering;

namespace Kalder.Match;

/// <summary>The grey look of a skin whose owner is out of play, shared by pawns and discs.</summary>
public static class SkinGrayscale
{
    /// <summary>
    /// Fully visible and grey. A pawn keeps its transparency pass on, so that the same materials can fade;
    /// a disc turns it off.
    /// </summary>
    public static void Enable(IEnumerable<Material> materials, bool transparent)
    {
        foreach (var m in materials)
        {
            if (transparent) m.EnableKeyword(Material.KEYWORD_TRANSPARENCY);
            else m.DisableKeyword(Material.KEYWORD_TRANSPARENCY);
            m.EnableKeyword(Material.KEYWORD_GRAYSCALE);
            m.SetFloat(Material.VISIBILITY, 1f);
            m.SetFloat(Material.GRAYSCALE, 1f);
        }
    }
}
